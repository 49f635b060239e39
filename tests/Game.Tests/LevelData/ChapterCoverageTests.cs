using System.Collections;
using Boosters.Abstract;
using Boosters.Data;
using Data;
using Data.Cards;
using Data.Trajectory;
using Data.Units;
using Data.Weapon;
using FSM.Runtime.Abstractions;
using Level.Data;
using Level.Data.LevelEvents;
using Units;

namespace Morrowfen.Game.Tests.LevelData;

/// <summary>
/// The shipped chapter puts every kind the game defines in front of the player: everything reachable from the
/// chapter asset (days, bodies, towers, timelines, offers, cards, units, weapons, graphs, boosters) is walked
/// through the serialized fields, the way the loader filled them.
/// </summary>
public class ChapterCoverageTests
{
    private static readonly Type[] GameTypes = typeof(TowerUnit).Assembly.GetTypes();

    private static IEnumerable<Type> KindsOf<TBase>() =>
        GameTypes.Where(t => typeof(TBase).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface);

    // Every object reachable from the roots through serialized fields, scene children and components.
    private static HashSet<object> Reach(params object[] roots)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>(roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o is string || o.GetType().IsPrimitive || o.GetType().IsEnum || !seen.Add(o)) continue;
            void Push(object? v)
            {
                if (v is null) return;
                if (v is string || v.GetType().IsPrimitive || v.GetType().IsEnum) return;
                stack.Push(v);
            }
            switch (o)
            {
                case SceneObject so:
                    foreach (var c in so.Components) Push(c);
                    foreach (Transform child in so.Transform) Push(child.SceneObject);
                    break;
                case Component c:
                    Push(c.SceneObject); // a field may name a component of a template: the whole template counts
                    break;
                case IEnumerable list:
                    foreach (var item in list) Push(item);
                    break;
            }
            if (o is IEnumerable and not EngineObject) continue;
            foreach (var f in SerializedFields.Of(o.GetType())) Push(f.GetValue(o));
        }
        return seen;
    }

    private static HashSet<Type> TypesIn(IEnumerable<object> objects) => objects.Select(o => o.GetType()).ToHashSet();

    [Fact]
    public void Every_state_booster_condition_weapon_trajectory_and_event_kind_is_used_by_the_chapter()
    {
        using var loop = new TestLoop();
        var chapter = Resources.Load<LevelChapter>("Configs/LevelChapter");
        var used = TypesIn(Reach(chapter));

        var kinds = KindsOf<FSMStateData>().Where(t => t.Namespace == "Units.AI.Data")
            .Concat(KindsOf<BoosterEffectData>())
            .Concat(KindsOf<IBoosterApplyCondition>())
            .Concat(KindsOf<BaseWeaponCharacteristics>())
            .Concat(KindsOf<TrajectoryData>())
            .Concat(KindsOf<LevelTimelinePointEvent>());
        Assert.Empty(kinds.Where(k => !used.Contains(k)).Select(k => k.FullName));

        // A tower with several weapons is what drives the group attack state.
        Assert.Contains(Reach(chapter).OfType<TowerUnitConfig>(), t => t.Weapons.Length >= 2);
    }

    [Fact]
    public void Every_booster_and_condition_kind_is_offered_by_some_days_timeline()
    {
        using var loop = new TestLoop();
        var chapter = Resources.Load<LevelChapter>("Configs/LevelChapter");
        var offers = chapter.Levels.SelectMany(l => l.Timeline!.Points).Select(p => p.Event).OfType<LevelCardsPointEvent>()
            .SelectMany(o => o.Cards).Select(c => c.Card).OfType<CoreGetEffectCard>().Select(c => (object)c.Effect.effect).ToArray();
        var used = TypesIn(Reach(offers));

        Assert.Empty(KindsOf<BoosterEffectData>().Concat(KindsOf<IBoosterApplyCondition>()).Where(k => !used.Contains(k)).Select(k => k.FullName));
        // Both level kinds of price effect show up too: one that lowers the price, one that multiplies the count.
        Assert.Contains(Reach(offers).OfType<ParamModifyBoosterData>(), b => b.ParameterType == global::Units.Parameters.ParamType.SpawnUnitPrice);
    }

    [Fact]
    public void Every_day_offers_unit_cards_has_a_boss_point_and_the_later_days_ult_their_towers()
    {
        using var loop = new TestLoop();
        var chapter = Resources.Load<LevelChapter>("Configs/LevelChapter");
        for (var i = 0; i < chapter.Levels.Length; i++)
        {
            var day = chapter.Levels[i];
            var events = day.Timeline!.Points.Select(p => p.Event).ToList();
            var offered = events.OfType<LevelCardsPointEvent>().SelectMany(o => o.Cards).Select(c => c.Card).OfType<CoreGetUnitCard>()
                .Select(c => c.Config).ToHashSet();
            Assert.Contains(offered, u => !day.StartUnits.Contains(u)); // the deck can grow
            Assert.Contains(events, e => e is LevelBossSpawnPointEvent);
            if (i > 0) Assert.Contains(events, e => e is LevelTowerUltPointEvent);
        }
    }

    [Fact]
    public void Every_reached_unit_has_its_look_and_every_tower_its_rewards_fall_and_ult_effects()
    {
        using var loop = new TestLoop();
        var reached = Reach(Resources.Load<LevelChapter>("Configs/LevelChapter"));

        var zombies = reached.OfType<ZombieUnitConfig>().ToList();
        Assert.True(zombies.Count >= 7, $"only {zombies.Count} zombie kinds reached");
        Assert.All(zombies, z =>
        {
            // A card shows the drawn picture of its kind, or else the kind's own model drawn into a texture.
            Assert.All(Enum.GetValues<UnitImageType>(), t => Assert.NotNull((object?)z.GetSprite(t) ?? UI.Cards.UnitPictures.For(z)));
            Assert.NotNull(z.UnitTemplate);
        });
        Assert.Contains(zombies, z => z is ZombieBossUnitConfig { PassiveLevelEffects.Count: > 0 });
        // Each kind looks like itself: its own unit template and model.
        Assert.Equal(zombies.Count, zombies.Select(z => z.UnitTemplate).Distinct().Count());

        var towers = reached.OfType<TowerUnit>().GroupBy(t => t.Configuration).Select(g => g.First()).ToList();
        Assert.True(towers.Count >= 7, $"only {towers.Count} tower kinds reached");
        Assert.Contains(towers, t => !t.MustDestroyToWin);
        Assert.All(towers, t =>
        {
            Assert.NotEmpty(t.DestroyRewards!.Rewards);
            foreach (var set in new[] { t.AnimateConfig!.Default, t.AnimateConfig.LastTower })
            {
                Assert.NotNull(set.destroyTowerVfx.Vfx);
                Assert.NotNull(set.coinsShowerVfx.Vfx);
                Assert.NotNull(set.ultActivateVfx.Vfx);
                Assert.True(set.cameraShake.Enabled);
            }
        });
    }
}
