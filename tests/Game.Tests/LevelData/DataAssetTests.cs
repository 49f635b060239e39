/*
 * Checks how level, card and visual assets behave once loaded or built. The first tests write
 * small JSON files into a temporary resources folder and load them by name, so the files must be
 * written before the load. They cover the defaults of a bare asset and the repairs made to bad
 * input, with each repair announced by a warning caught through the static log event. The
 * remaining tests create cards and visual configurations in memory and touch no files.
 */
using Boosters.Abstract;
using Boosters.Data;
using Data;
using Data.Cards;
using Data.Units;
using Level.Data;
using Level.Data.LevelEvents;
using Units;
using Utils;

namespace Morrowfen.Game.Tests.LevelData;

/// <summary>What new level, card and visual assets hold, and how the visual configurations answer.</summary>
public class DataAssetTests
{
    [Fact]
    public void Assets_loaded_with_only_their_type_start_with_their_defaults()
    {
        // Declared with using, so the temporary folder is given up when the test ends, even after
        // a failed assert.
        using var f = new TempResources();
        // Each file holds nothing but its "$type", so each value checked below comes from the
        // class itself and not from JSON.
        f.Write("Level.json", """{ "$type": "Level.Data.LevelConfig" }""")
            .Write("Timeline.json", """{ "$type": "Level.Data.LevelTimelineConfig" }""")
            .Write("Ult.json", """{ "$type": "Level.Data.LevelEvents.LevelTowerUltPointEvent" }""")
            .Write("Offer.json", """{ "$type": "Level.Data.LevelEvents.LevelCardsPointEvent" }""")
            .Write("Rarity.json", """{ "$type": "Data.RarityVisualConfig" }""")
            .Write("Chapter.json", """{ "$type": "Level.Data.LevelChapter" }""");

        var level = Resources.Load<LevelConfig>("Level");
        // An untouched int would be 0, so -1 has to be set by LevelConfig; a changed default here
        // alters each level that leaves the field out.
        Assert.Equal(-1, level.RefreshEffectCount);
        Assert.False(level.TapTowerToSurround);
        Assert.False(level.MoveImmediatelyToSelectedTower);
        Assert.Null(level.BodyTemplate);
        Assert.Null(level.Timeline);
        // Lists left out of the file must come back empty rather than null, since Assert.Empty
        // fails on null. Code that loops over them needs no null check.
        Assert.Empty(level.StartUnits);
        Assert.Empty(level.ResourcesOnStart);
        Assert.Empty(level.TickableResources);

        var timeline = Resources.Load<LevelTimelineConfig>("Timeline");
        // The 5 and the 3 are again set by the class, because a plain float or int would start at
        // 0.
        Assert.Equal(5f, timeline.Time);
        Assert.Equal(3, timeline.SegmentsCount);
        Assert.Empty(timeline.Points);

        var ult = Resources.Load<LevelTowerUltPointEvent>("Ult");
        // The default condition is already usable: its faction and role are set and its unit list
        // is empty, not null.
        Assert.Equal(Faction.Player, ult.ByUnitCondition.Faction);
        Assert.Equal(UnitRole.Target, ult.ByUnitCondition.Role);
        Assert.Empty(ult.ByUnitCondition.Units);
        Assert.False(ult.DamageUnitsAbs);
        Assert.True(ult.UsePtcDamage);
        // One sum covers all five numbers at their untouched value of 0.
        Assert.Equal(0f, ult.DamageAbs + ult.DamagePtc + ult.DamageRatio + ult.WarningOffset + ult.Delay);
        Assert.Null(ult.Effect);
        Assert.False(ult.PowerDependsOnTowersCount);
        Assert.Equal(default, ult.TimelineMarkerColor);

        var offer = Resources.Load<LevelCardsPointEvent>("Offer");
        Assert.Equal(0, offer.PoolCount);
        Assert.Empty(offer.Cards);

        Assert.Empty(Resources.Load<RarityVisualConfig>("Rarity").RarityVisuals);
        Assert.Empty(Resources.Load<LevelChapter>("Chapter").Levels);
    }

    [Fact]
    public void Ult_written_without_its_unit_list_means_any_unit_and_shares_out_of_range_are_clamped_with_a_warning()
    {
        using var f = new TempResources();
        // The condition leaves out Units, while damagePtc lies above the range 0 to 1 and
        // damageRatio below it, so one load exercises three repairs.
        f.Write("Ult.json", """
            { "$type": "Level.Data.LevelEvents.LevelTowerUltPointEvent",
              "byUnitCondition": { "Role": "Target", "Faction": "Enemy" }, "damagePtc": 1.5, "damageRatio": -0.2 }
            """);
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            // Other log levels are ignored, so extra information messages cannot upset the count
            // below.
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        // The handler goes on before the load because the warnings are raised while loading. The
        // event is static, so the finally block must take it off again, or later tests would keep
        // adding to this list.
        Log.MessageLogged += OnLog;
        // Declared outside the try so that the asserts can run after the handler is gone.
        LevelTowerUltPointEvent ult;
        try { ult = Resources.Load<LevelTowerUltPointEvent>("Ult"); }
        finally { Log.MessageLogged -= OnLog; }

        Assert.NotNull(ult.ByUnitCondition.Units);
        // The list names no unit, yet a fresh TowerUnitConfig passes: an empty list means no
        // filter, not that nothing matches.
        Assert.True(ult.ByUnitCondition.Check(new TowerUnitConfig()));
        // 1.5 comes down to 1 and -0.2 goes up to 0, with one warning for each, hence the count of
        // 2.
        Assert.Equal(1f, ult.DamagePtc);
        Assert.Equal(0f, ult.DamageRatio);
        Assert.Equal(2, warnings.Count);
        // This relies on order as well: the warning about damagePtc has to come first.
        Assert.Contains("damagePtc", warnings[0]);
    }

    [Fact]
    public void Null_entries_in_a_timelines_points_are_left_out_with_a_warning()
    {
        using var f = new TempResources();
        f.Write("Boss.json", """{ "$type": "Level.Data.LevelEvents.LevelBossSpawnPointEvent" }""")
            .Write("Timeline.json", """{ "$type": "Level.Data.LevelTimelineConfig", "points": [null, { "timeStamp": 4, "eventPoint": "@Boss" }] }""");
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        Log.MessageLogged += OnLog;
        LevelTimelineConfig timeline;
        try { timeline = Resources.Load<LevelTimelineConfig>("Timeline"); }
        finally { Log.MessageLogged -= OnLog; }

        var point = Assert.Single(timeline.Points);
        // The reference inside the timeline and a direct load by name must give the same object,
        // so Resources has to share one instance per name here.
        Assert.Same(Resources.Load<LevelBossSpawnPointEvent>("Boss"), point.Event);
        // The inner Single demands exactly one warning for the one null entry; the outer check
        // demands that it names the asset to repair.
        Assert.Contains("Timeline", Assert.Single(warnings));
    }

    [Fact]
    public void Cards_take_title_and_rarity_from_what_they_give()
    {
        // The unit card is given no title or rarity of its own, so both values below can come only
        // from this unit.
        var walker = new ZombieUnitConfig { Title = "Walker", Rarity = RarityType.Rare };
        var unitCard = new CoreGetUnitCard { Config = walker };
        Assert.Equal("Walker", unitCard.Title);
        Assert.Equal(RarityType.Rare, unitCard.Rarity);

        // An effect card draws on two sources: the title comes from the effect, while the rarity
        // is set through SetLook.
        var effectCard = new CoreGetEffectCard
        {
            Effect = new EffectToApply { effect = new ParamModifyBoosterData(), stackCount = 1, title = "Fury" },
        };
        effectCard.SetLook(null, RarityType.Epic);
        Assert.Equal("Fury", effectCard.Title);
        Assert.Equal(RarityType.Epic, effectCard.Rarity);
        Assert.False(effectCard.ForUnit);
        // ForUnit was false while no link was set and turns true once an enabled Optional holds a
        // unit.
        effectCard.LinkedToUnit = new Optional<ZombieUnitConfig?>(walker, true);
        Assert.True(effectCard.ForUnit);
    }

    [Fact]
    public void Rarity_visual_first_entry_wins_and_a_missing_rarity_is_empty()
    {
        var material = new Material();
        // Both Epic entries share the material and differ only in frame colour, so the comparison
        // by value below can tell which one was returned. The Common entry in front shows that the
        // search goes by rarity and not by position.
        var first = new RarityVisualConfig.RarityVisual { rarityType = RarityType.Epic, effectGradient = material, cardFrameColor = Color.Red };
        var second = first with { cardFrameColor = Color.Blue };
        var config = new RarityVisualConfig { RarityVisuals = [new RarityVisualConfig.RarityVisual { rarityType = RarityType.Common }, first, second] };

        Assert.Equal(first, config.GetVisual(RarityType.Epic));

        // No entry has the rarity None, and the lookup answers with an empty visual instead of
        // throwing. Its rarityType reads Common, so that field alone does not tell a caller that
        // the lookup missed.
        var missing = config.GetVisual(RarityType.None);
        Assert.Equal(RarityType.Common, missing.rarityType);
        Assert.Null(missing.effectGradient);
        Assert.Equal(Color.Clear, missing.cardFrameColor);
        Assert.Equal(new GradientColors(Color.Clear, Color.Clear), missing.cardGradient);
        Assert.Equal(default, missing.selectCardGradientBg);
        Assert.Equal(default, missing.selectUnitGradientBg);
    }

    [Fact]
    public void Unit_visual_first_entry_wins_and_a_missing_class_is_out_of_range()
    {
        // Two separate objects carry the same class, so only a check by reference shows that the
        // first one is returned.
        var tankA = new UnitVisual { ClassType = UnitClass.Tank };
        var config = new UnitsVisualConfig { Visuals = [tankA, new UnitVisual { ClassType = UnitClass.Tank }] };
        Assert.Same(tankA, config.GetVisual(UnitClass.Tank));

        // Unlike the rarity lookup, this one throws on a miss and names the offending parameter. A
        // configuration with no entries behaves the same way.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => config.GetVisual(UnitClass.Boss));
        Assert.Equal("unitClass", e.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => new UnitsVisualConfig().GetVisual(UnitClass.Normal));
    }
}
