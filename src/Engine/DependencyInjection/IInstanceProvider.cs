using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>Makes the object for a registration; called on every resolution the lifetime lets through.</summary>
public interface IInstanceProvider
{
    object SpawnInstance(IObjectResolver resolver);
}
