using System.Globalization;
using Boosters;
using Data;
using Level;
using UI.Cards;
using Utils;

namespace UI.Effects;

/// <summary>A row of the active-cards window: the effect's card and its description with live time and usages.</summary>
public class SimpleEffectUI : EffectUI<AppliedLevelEffectInfo>
{
    public Text? description;
    public GetEffectCardUI? effectCardUI;

    private AppliedEffectInfo? _data;
    private string _defaultDesc = "";

    public override void SetUp(AppliedLevelEffectInfo data)
    {
        _data = data;
        _defaultDesc = data.Data.GetDescription(data.StackCount());
        if (description.Exists()) description!.Value = _defaultDesc;
        if (effectCardUI.Exists()) effectCardUI!.SetUp(data);
        UpdateText();
    }

    // Runs whether or not the game is paused: the open window shows the time left, which a pause holds still.
    protected override void Update() => UpdateText();

    private void UpdateText()
    {
        if (_data is null) return;
        var time = _data.TimeLeft;
        var usages = _data.UsageCount;
        if (time is null && usages is null) return;
        var text = _defaultDesc;
        if (time is not null && time() is var t && t > 0f) text += string.Format(CultureInfo.InvariantCulture, "\nTime lift: {0}s", t);
        if (usages is not null && usages() is var u && u > 0) text += string.Format(CultureInfo.InvariantCulture, "\nUsages left: {0}", u);
        if (description.Exists()) description!.Value = text;
    }
}
