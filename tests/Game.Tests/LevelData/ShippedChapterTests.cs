/*
 * Loads the shipped assets by name inside a TestLoop and checks the rules that the level data has
 * to keep. One test simply loads everything in three folders; the others look at the days and
 * their timelines, the icons and rarity looks, and a copied level body. A failure here usually
 * calls for a look at the data as well as at the code that loads it.
 */
using Data;
using Data.Cards;
using Data.GameResources;
using Level;
using Level.Data;
using Level.Data.LevelEvents;
using Units;

namespace Morrowfen.Game.Tests.LevelData;

/// <summary>The chapter, resources and visual configurations as shipped in Resources.</summary>
public class ShippedChapterTests
{
    [Fact]
    public void Every_asset_of_this_area_loads()
    {
        // The variable is not read again; the loop only has to stay alive until the test ends.
        using var loop = new TestLoop();
        // Failures are gathered rather than thrown, so one run lists every asset that does not
        // load. Only AssetLoadException is collected; another exception ends the test at once.
        var failures = new List<string>();
        foreach (var folder in new[] { "Configs", "Sprites", "Templates/Levels" })
        foreach (var name in Resources.Names(folder))
        {
            try { Resources.Load<object>(name); }
            catch (AssetLoadException e) { failures.Add(e.Message); }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Chapter_has_three_well_formed_days()
    {
        using var loop = new TestLoop();
        var chapter = Resources.Load<LevelChapter>("Configs/LevelChapter");
        // Loaded by name here so that the days' resource entries can be compared with it by
        // reference further down.
        var brains = Resources.Load<BrainsResource>("Configs/Resources/Brains");

        Assert.Equal(3, chapter.Levels.Length);
        // Catches the same day being listed twice, which the plain length check would let through.
        Assert.Equal(3, chapter.Levels.Distinct().Count());
        foreach (var level in chapter.Levels)
        {
            var body = Assert.IsType<LevelTemplate>(level.BodyTemplate);
            var spawns = Assert.IsType<LevelSpawnPoints>(body.LevelSpawnPoints);
            Assert.NotNull(spawns.UnitsHolder);
            Assert.NotEmpty(spawns.SpawnPoints);
            Assert.All(spawns.SpawnPoints, g => Assert.All(g.SpawnPoints, p => Assert.NotNull(p)));
            // One area per start unit's card at least, plus the boss's.
            Assert.True(spawns.SpawnPoints.Length > level.StartUnits.Length);

            var timeline = Assert.IsType<LevelTimelineConfig>(level.Timeline);
            Assert.True(timeline.Time > 0);
            Assert.NotEmpty(timeline.Points);
            Assert.All(timeline.Points, p =>
            {
                Assert.NotNull(p.Event);
                // An ult is entered earlier than its time stamp by its warning, so the lower bound
                // limits the warning too. A stamp of 4 with a warning of 5 would enter at -1 and
                // fail.
                Assert.InRange(p.EnterTime, 0f, timeline.Time);
                // The comparison is strict: a point exactly at the timeline's end fails as well.
                Assert.True(p.TimeStamp < timeline.Time, $"{level.Name}: a point at {p.TimeStamp} s is past the level's end");
            });
            // OrderBy is stable, so points with equal stamps keep their order and pass; only a
            // later point placed before an earlier one fails.
            Assert.Equal(timeline.Points.OrderBy(p => p.TimeStamp).ToList(), timeline.Points);

            Assert.NotEmpty(level.StartUnits);
            Assert.All(level.StartUnits, Assert.NotNull);
            // A boss point needs a boss in the deck.
            if (timeline.Points.Any(p => p.Event is LevelBossSpawnPointEvent))
                Assert.Contains(level.StartUnits, u => u is Data.Units.ZombieBossUnitConfig);

            // The day must refer to the very object that a load by name returns; an equal copy
            // would not count.
            Assert.Contains(level.ResourcesOnStart, r => ReferenceEquals(r.Resource, brains) && r.Value > 0);
            Assert.Contains(level.TickableResources, t => ReferenceEquals(t.Resource, brains) && t.AmountPerMinute > 0 && t.MaxCount > 0);
        }

        // The loop above has already shown that each day has a timeline, which is why the null
        // check is waived here.
        var offers = chapter.Levels.SelectMany(l => l.Timeline!.Points).Select(p => p.Event).OfType<LevelCardsPointEvent>().ToList();
        Assert.NotEmpty(offers);
        Assert.All(offers, o =>
        {
            Assert.True(o.PoolCount > 0);
            // Each offered card needs a positive weight, a title and a rarity other than None.
            Assert.All(o.Cards, c => Assert.True(c.Weight > 0 && c.Card is not null && c.Card.Title.Length > 0 && c.Card.Rarity != RarityType.None));
        });
    }

    [Fact]
    public void Resources_and_visual_configs_are_complete()
    {
        using var loop = new TestLoop();
        Assert.NotNull(Resources.Load<BrainsResource>("Configs/Resources/Brains").Icon?.Texture);
        Assert.NotNull(Resources.Load<GoldResource>("Configs/Resources/Gold").Icon?.Texture);

        var units = Resources.Load<UnitsVisualConfig>("Configs/UnitsVisualConfig");
        // Walking the enum means a newly added class fails here until it has an entry, because
        // GetVisual throws for a class it cannot find.
        foreach (var unitClass in Enum.GetValues<UnitClass>())
            Assert.NotNull(units.GetVisual(unitClass).ClassIcon?.Texture);

        var rarity = Resources.Load<RarityVisualConfig>("Configs/RarityVisualConfig");
        foreach (var type in Enum.GetValues<RarityType>())
        {
            var visual = rarity.GetVisual(type);
            // A missing rarity gives an empty visual instead of an exception, so the type and the
            // material are both checked to expose it. The enum walk includes None, which therefore
            // needs an entry of its own.
            Assert.Equal(type, visual.rarityType);
            Assert.NotNull(visual.effectGradient);
            Assert.Equal(1f, visual.cardFrameColor.A);
            Assert.NotEqual(visual.cardGradient.from, visual.cardGradient.to);
        }
    }

    [Fact]
    public void Level_body_instantiates_with_placeholder_meshes()
    {
        using var loop = new TestLoop();
        var level = Resources.Load<LevelConfig>("Configs/Levels/Day1");
        var body = EngineObject.Instantiate(level.BodyTemplate!.SceneObject);

        // Passing true brings in inactive objects too, hence the test for active ones before a
        // mesh is demanded; the material is required either way.
        var renderers = body.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r =>
        {
            // A hidden health bar's quads get their mesh when the bar first shows (their Awake).
            if (r.SceneObject.ActiveInHierarchy) Assert.NotNull(r.GetComponent<MeshFilter>()!.SharedMesh);
            Assert.NotNull(r.SharedMaterial);
        });
        // The copy's spawn areas point into the copy, not into the template.
        var spawns = body.GetComponent<LevelTemplate>()!.LevelSpawnPoints!;
        // Both the spawn points and the units holder must sit directly under the body's root; an
        // extra level in the hierarchy would break these checks.
        Assert.Same(body, spawns.SceneObject.Transform.Parent!.SceneObject);
        Assert.Same(body, spawns.UnitsHolder!.Parent!.SceneObject);
    }
}
