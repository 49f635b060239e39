using System.Text;
using Data.Units;
using Boosters.Data;
using Units;
using Utils;

namespace Boosters.Abstract;

[Serializable]
public class BoosterConditionsContainer
{
    public List<IBoosterApplyCondition> Conditions = [];

    /// <summary>The kinds the editor may add, by type name. The weapon condition cannot be evaluated, so it is not offered.</summary>
    public IReadOnlyList<string> GetAllPossibleConditions() => [nameof(ByUnitCondition)];

    /// <summary>Appends a new condition of the named kind of this namespace; an unknown name adds nothing.</summary>
    public void AddElement(string pointType)
    {
        var type = typeof(BoosterConditionsContainer).Assembly.GetType(typeof(BoosterConditionsContainer).Namespace + "." + pointType);
        // Only condition kinds are made: a name may not instantiate anything else.
        if (type is null || !typeof(IBoosterApplyCondition).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface) return;
        var condition = type == typeof(ByUnitCondition)
            ? new ByUnitCondition(Faction.Player, UnitRole.Owner)
            : (IBoosterApplyCondition?)Activator.CreateInstance(type);
        if (condition is null) return;
        (Conditions ??= []).Add(condition);
    }

    /// <summary>The conditions' texts as sentences: each part that does not end its sentence is closed before the next.</summary>
    public string GetConditionDescription()
    {
        if (Conditions is null) return string.Empty;
        var text = new StringBuilder();
        foreach (var c in Conditions)
        {
            var part = c?.GetDescription();
            if (string.IsNullOrEmpty(part)) continue;
            if (text.Length > 0)
            {
                if (text[^1] != ' ') text.Append(text[^1] == '.' ? " " : ". ");
            }
            text.Append(part);
        }
        return text.ToString();
    }
}
