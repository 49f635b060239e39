/*
 * Runs a real Health on a dummy unit and checks damage, death, shields, healing, regeneration and
 * revival. Make connects the health's events to a log that the fake presentation also writes to,
 * so one list shows the exact order of events, animations and effects. Tests set the
 * characteristics first, then call Make, act on the health and compare the log or the value.
 * Regeneration needs time, so those tests also step the loop at 1/60 s a step.
 */
using Data.Units;
using Data.Weapon;
using Units;
using Units.Animation;
using Units.Parameters;
using Units.UnitHealth;
using Utils;

namespace Morrowfen.Game.Tests.Units;

/// <summary>A health over a dummy unit, with presentation calls and events written into one log.</summary>
public sealed class HealthTests : IDisposable
{
    /// <summary>
    /// One object plays both the animator and the effect player, so calls through either interface
    /// land in the same list in true order.
    /// </summary>
    private sealed class Presentation : IAnimatorForHealth, IEffectPlayerForHealth
    {
        public readonly List<string> Log;
        public Presentation(List<string> log) => Log = log;
        /// <summary>
        /// The empty first handler lets the event be raised with no subscriber, as happens once the
        /// health is disposed.
        /// </summary>
        public event Action OnDeathAnimationEventInvoked = static () => { };
        public void RaiseDeathAnimationEvent() => OnDeathAnimationEventInvoked();
        public void PlayHitAnimation() => Log.Add("anim:hit");
        public void PlayDeathAnimation(string? source) => Log.Add("anim:death");
        public void PlayHitEffect(ObjectPool? pool, BaseWeaponCharacteristics? weapon) => Log.Add("fx:hit");
        public void PlayBrutalHitEffect(ObjectPool? pool) => Log.Add("fx:brutal");
        public void PlayAcidHitEffect(ObjectPool? pool) => Log.Add("fx:acid");
        public void PlayDeathEffect(ObjectPool? pool, BaseWeaponCharacteristics? weapon) => Log.Add("fx:death");
        public void PlayAfterDeathEffect(ObjectPool? pool) => Log.Add("fx:after");
    }

    private readonly TestLoop _loop = new();
    private readonly List<string> _log = [];
    private readonly List<string> _warnings = [];
    private readonly UnitDummy _unit = new SceneObject("Unit").AddComponent<UnitDummy>();
    /// <summary>
    /// Shared with the parameters built in Make. Tests change it before calling Make, so that the
    /// health starts with the values they need.
    /// </summary>
    private readonly UnitCharacteristics _c = new() { MaxHealth = 100, DamageReduceDelimiter = 1 };
    private readonly Presentation _p;
    private readonly UnitBoosterEffectsHolder _holder;

    /// <summary>
    /// These objects depend on other instance fields, which C# field initialisers may not refer to,
    /// so they are made here.
    /// </summary>
    public HealthTests()
    {
        _p = new Presentation(_log);
        _holder = new UnitBoosterEffectsHolder(_unit, null);
        _unit.StoredParamsModifier = _holder;
        Log.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        // The logger's event is static: a handler left on it would outlive the test and go on
        // receiving messages from later ones.
        Log.MessageLogged -= OnLog;
        _loop.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Warning) _warnings.Add(text);
    }

    /// <summary>
    /// Sets the unit's parameters before creating the health, which takes its maximum from them.
    /// The log handlers are attached before the caller's own, so "predeath" is written before a
    /// test's revive runs. Entries read applied/unclamped for damage and value/maximum/change for
    /// the health and its shields.
    /// </summary>
    private Health Make(float start = 100f, bool initialised = true)
    {
        _unit.Parameters = new UnitParameters(_c, new MeleeWeaponCharacteristic { Damage = 1, AttackSpeed = 1 }, _holder);
        _unit.IsInitialized = initialised;
        var h = new Health(_unit, null, start, _p, null, _p);
        h.OnTakeDamage += d => _log.Add($"take:{d.AppliedDamage}/{d.UnclampedDamage}");
        h.OnShieldsChanged += (v, m, c, _) => _log.Add($"shields:{v}/{m}/{c}");
        h.OnPreDeath += () => _log.Add("predeath");
        h.OnStartDie += () => _log.Add("startdie");
        h.OnValueChanged += (v, m, c) => _log.Add($"value:{v}/{m}/{c}");
        return h;
    }

    private DamageParams Hit(float d, DamageType type = DamageType.Weapon) =>
        new(d, d, false, type, "test", null, null, _unit, null, EquipType.MainWeapon);

    [Fact]
    public void Overkill_reports_what_was_taken_and_dies_before_the_value_change()
    {
        var h = Make(30f);
        h.SetDamage(Hit(100f));
        // Only the 30 points that were left count as applied, while the full 100 is still
        // reported. The value event comes last, so its listeners already see a dying unit.
        Assert.Equal(new[] { "take:30/100", "predeath", "startdie", "fx:death", "anim:death", "value:0/100/-30" }, _log);
        Assert.Equal(0f, h.Value);
    }

    [Fact]
    public void A_survived_hit_plays_feedback_by_damage_type()
    {
        var h = Make();
        h.SetDamage(Hit(10f));
        h.SetDamage(Hit(5f, DamageType.Acide));
        // The acid hit plays the hit animation but no effect, so its part of the log has no "fx"
        // entry.
        Assert.Equal(new[] { "take:10/10", "fx:hit", "anim:hit", "value:90/100/-10", "take:5/5", "anim:hit", "value:85/100/-5" }, _log);
    }

    [Theory]
    [InlineData(0, false, 10f, true)] // every death is brutal
    [InlineData(0, true, 10f, false)] // the default: never
    [InlineData(50, false, 60f, true)]
    [InlineData(50, false, 40f, false)]
    [InlineData(-1, false, 1000f, false)] // a negative threshold never explodes
    public void A_killing_hit_is_brutal_by_the_explosion_threshold_before_reduction(int threshold, bool dontExplode, float damage, bool brutal)
    {
        _c.DamageForExplosion = threshold;
        _c.DontExplodeAfterDeath = dontExplode;
        // At threshold 50 a hit of 60 loses only 30 points yet must be brutal. The start value of
        // 5 makes sure that even the hit of 10, halved to 5, kills.
        _c.DamageReduceDelimiter = 2f; // halves the loss, not the value compared with the threshold
        var h = Make(5f);
        h.SetDamage(Hit(damage));
        Assert.Equal(brutal, _log.Contains("fx:brutal"));
        // The brutal effect takes the place of the death animation: exactly one of the two
        // appears.
        Assert.Equal(!brutal, _log.Contains("anim:death"));
    }

    [Fact]
    public void A_delimiter_divides_every_hit()
    {
        _c.DamageReduceDelimiter = 2f;
        var h = Make();
        h.SetDamage(Hit(30f));
        Assert.Equal(85f, h.Value);
        // The loss is 30 / 2 = 15, but the unclamped figure keeps the damage as it was before the
        // division.
        Assert.Contains("take:15/30", _log);
    }

    [Fact]
    public void A_shield_that_absorbs_the_hit_keeps_the_hit_points_but_still_reports()
    {
        var h = Make();
        // Half of the maximum of 100 gives 50 shield points. The log is cleared because adding
        // them is reported too.
        h.AddShields(0.5f);
        _log.Clear();
        h.SetDamage(Hit(20f));
        Assert.Equal(100f, h.Value);
        Assert.Equal(30f, h.ShieldsValue);
        // An absorbed hit still counts as a hit: it is reported in full, plays its feedback and
        // raises a value event with a change of 0.
        Assert.Equal(new[] { "take:20/20", "shields:30/50/-20", "fx:hit", "anim:hit", "value:100/100/0" }, _log);

        h.SetDamage(Hit(45f)); // 15 past the shield
        Assert.Equal(85f, h.Value);
        Assert.Equal(0f, h.ShieldsValue);
    }

    [Theory]
    [InlineData(33f, 0.5f, 150f, 49f)] // 33 × 1.5 = 49.5, truncated
    [InlineData(1f, -0.5f, 50f, 1f)] // 0.5 would truncate to 0: a living unit keeps 1
    [InlineData(1f, -0.99f, 1f, 1f)]
    [InlineData(0f, -0.5f, 50f, 0f)] // the dead stay dead
    public void A_changed_maximum_rescales_the_value_and_never_leaves_a_living_unit_at_zero(float start, float pct, float max, float value)
    {
        var h = Make(start);
        // The modifier arrives after the health was made, so the health has to follow the new
        // maximum and keep its share: 1 of 100 at a maximum of 50 is 0.5, which is raised to 1.
        _holder.AddEffect(UnitFixture.Modifier(ParamType.MaxHealth, ModificatorType.Pct, pct), 1, EquipType.None);
        Assert.Equal(max, h.MaxValue, 3);
        Assert.Equal(value, h.Value);
        if (start <= 0f) return;
        h.SetDamage(Hit(h.Value)); // and it still dies by the ordinary road
        Assert.Equal(0f, h.Value);
        Assert.Contains("startdie", _log);
    }

    [Theory]
    [InlineData(0.5f, 50f)]
    [InlineData(0f, 1f)] // no share: the least a living unit holds, not a revive into death
    [InlineData(-1f, 1f)]
    public void A_pre_death_revive_always_leaves_the_unit_alive(float share, float value)
    {
        var h = Make(10f);
        // Reviving inside the pre-death event calls the death off: SetDamage must look at the
        // value again before it starts dying. A share of 0.5 gives 50 of 100, and shares of 0 or
        // less give 1.
        h.OnPreDeath += () => h.Revive(share);
        h.SetDamage(Hit(50f));
        Assert.Equal(value, h.Value);
        Assert.DoesNotContain("startdie", _log);
    }

    [Theory]
    [InlineData(-1f, 100f, "Try get negative damage!")]
    [InlineData(10f, 0f, "Try damage dead target!")]
    public void Misused_damage_is_warned_and_ignored(float damage, float start, string warning)
    {
        var h = Make(start);
        h.SetDamage(Hit(damage));
        Assert.Equal(start, h.Value);
        // Nothing at all is raised for refused damage, neither events nor feedback; only the
        // warning remains.
        Assert.Empty(_log);
        Assert.Equal(new[] { warning }, _warnings);
    }

    [Fact]
    public void Heals_clamp_to_the_maximum_and_misuse_is_warned()
    {
        var h = Make(90f);
        h.SetHeal(25f, false);
        // A heal of 0 is neither an error nor a change: it adds no entry and no warning.
        h.SetHeal(0f, false);
        h.SetHeal(-1f, false);
        // Sets up the dead state without an event, so the log still holds only the first heal,
        // clamped from 25 to 10.
        h.SetDead();
        h.SetHeal(5f, true);
        Assert.Equal(new[] { "value:100/100/10" }, _log);
        Assert.Equal(new[] { "Try get negative heal!", "Try heal dead target!" }, _warnings);
    }

    [Fact]
    public void Regeneration_heals_every_second_once_the_unit_is_initialised()
    {
        _c.RegenHpPerSecond = 4f;
        var h = Make(100f, initialised: false);
        _loop.Steps(90);
        Assert.DoesNotContain(_log, l => l.StartsWith("value", StringComparison.Ordinal)); // not initialised yet
        _unit.IsInitialized = true;
        _loop.Steps(130); // about 2.2 s
        Assert.Equal(new[] { "value:100/100/0", "value:100/100/0" }, _log); // full: a change of 0 each second

        h.SetDamage(Hit(50f));
        _log.Clear();
        // The earlier 130 steps hold two ticks with about 0.17 s to spare, so these 60 hold just
        // the third one: 50 + 4 = 54.
        _loop.Steps(60);
        Assert.Equal(new[] { "value:54/100/4" }, _log);

        h.SetDead();
        _log.Clear();
        _loop.Steps(120);
        Assert.Empty(_log);
    }

    [Fact]
    public void No_regeneration_starts_when_it_is_zero_at_initialisation()
    {
        var h = Make(50f);
        // Lets the health see an initialised unit with no regeneration. The modifier added
        // afterwards must not start it, even over 2.5 s.
        _loop.Step();
        _holder.AddEffect(UnitFixture.Modifier(ParamType.HealthChangeCount, ModificatorType.Abs, 5f), 1, EquipType.None);
        _loop.Steps(150);
        Assert.Equal(50f, h.Value);
    }

    [Fact]
    public void A_revive_restarts_one_regeneration_loop()
    {
        _c.RegenHpPerSecond = 1f;
        var h = Make(50f);
        // Gives the first regeneration loop a chance to start, so that the revive really has an
        // old loop to replace.
        _loop.Step();
        h.OnPreDeath += () => h.Revive(0.5f);
        h.SetDamage(Hit(1000f));
        Assert.Equal(50f, h.Value);
        var before = h.Value;
        // 62 steps are just over one second, enough for one tick of 1. If the old loop were still
        // running, the value would be 52 instead of 51.
        _loop.Steps(62);
        Assert.Equal(before + 1f, h.Value); // one loop, not the old one as well
    }

    [Fact]
    public void The_after_death_effect_follows_the_death_animation_until_the_health_is_disposed()
    {
        var h = Make();
        _p.RaiseDeathAnimationEvent();
        h.Dispose();
        _p.RaiseDeathAnimationEvent();
        Assert.Equal(new[] { "fx:after" }, _log);
    }
}
