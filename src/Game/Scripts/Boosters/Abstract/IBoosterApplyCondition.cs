using Data.Units;
using Boosters.Data;
using Units;
using Utils;

namespace Boosters.Abstract;

/// <summary>Restricts which units a booster applies to.</summary>
public interface IBoosterApplyCondition
{
    UnitRole Role { get; }

    /// <summary>The condition's label in the editor's list.</summary>
    string LabelInInspector { get; }

    /// <summary>The condition's part of a card text.</summary>
    string GetDescription();
}
