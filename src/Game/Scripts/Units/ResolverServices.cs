using Boosters.Data;
using Data.Units;
using Data.Weapon;
using FSM.Runtime.Core;
using Level;
using Units.Animation;
using Units.Parameters;
using Units.UnitHealth;
using Units.Weapons;
using Utils;
using VFX.WorldIndication;
using Machine = FSM.Runtime.Core.FSM;

namespace Units;

/// <summary>The scope's container as the service provider the booster holders take.</summary>
internal sealed class ResolverServices(IObjectResolver resolver) : IServiceProvider
{
    public object? GetService(Type serviceType) => resolver.TryResolve(serviceType, out var o) ? o : null;
}
