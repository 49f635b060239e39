using Data.Units;
using Boosters.Data;
using Units;
using Utils;

namespace Boosters.Abstract;

public enum UnitRole
{
    /// <summary>The unit that holds the effect, or the unit that receives it.</summary>
    Owner = 0,

    /// <summary>The unit a value is used against, or the unit card being spawned.</summary>
    Target = 1,
}
