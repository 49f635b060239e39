/*
 * Checks how the conditions on a booster decide whom it applies to, and how they are put into
 * words. With wraps conditions in booster data for BoosterConditionsResolver, which answers two
 * questions: CheckConditions for one unit in one role, with or without a weapon, and
 * CanApplyToFaction for a whole side. The later tests cover the descriptions and editor labels,
 * adding a condition to a container by type name, and joining several descriptions into one text.
 */
using Boosters.Abstract;
using Boosters.Data;
using Data.Units;
using Data.Weapon;
using Units;

namespace Morrowfen.Game.Tests.Boosters;

/// <summary>Which units a booster's conditions let through, which side a level-wide booster lands on, and the condition texts.</summary>
public class BoosterConditionTests
{
    /// <summary>
    /// These shared instances serve both in a condition's Units and as the unit asked about, so a
    /// listed unit is the very same object.
    /// </summary>
    private static readonly ZombieUnitConfig Walker = new() { Title = "Walker", Name = "Walker" };
    private static readonly ZombieUnitConfig Runner = new() { Title = "Runner", Name = "Runner" };
    private static readonly ZombieUnitConfig Brute = new() { Title = "Brute", Name = "Brute" };
    private static readonly TowerUnitConfig Turret = new() { Title = "Turret", Name = "Turret" };

    /// <summary>A zombie configuration that counts as an ally.</summary>
    private sealed class AllyConfig : IUnitConfig
    {
        /// <summary>
        /// Supplies a faction and nothing else, so its faction alone must get it refused by a
        /// condition for the player's side.
        /// </summary>
        public Faction Faction => Faction.Ally;
    }

    /// <summary>
    /// Keeps the conditions in the order given, which decides the outcome in CanApplyToFaction.
    /// Without arguments the container is empty but not null.
    /// </summary>
    private static BoosterEffectData With(params IBoosterApplyCondition[] conditions)
    {
        var d = new ParamModifyBoosterData();
        d.ConditionsContainer.Conditions.AddRange(conditions);
        return d;
    }

    /// <summary>
    /// Wraps a word in the highlight tag that descriptions put round factions and unit names.
    /// </summary>
    private static string H(string s) => "<style=HighlightGreen>" + s + "</style>";

    /// <summary>
    /// Each row holds a label, the booster, the unit, the role asked about and the expected answer.
    /// </summary>
    public static TheoryData<string, BoosterEffectData, IUnitConfig?, UnitRole, bool> Checks()
    {
        // With no units listed the faction alone decides: Brute passes, while a tower, an ally and
        // a null unit fail.
        var anyPlayer = With(new ByUnitCondition(Faction.Player, UnitRole.Owner));
        // A list narrows the faction further, so Brute fails here although it is on the player's
        // side.
        var twoZombies = With(new ByUnitCondition(Faction.Player, UnitRole.Owner) { Units = [Walker, Runner] });
        // Asked about an owner, this target condition is skipped and Walker passes; asked about a
        // target, Walker fails because it is not an enemy.
        var onlyTarget = With(new ByUnitCondition(Faction.Enemy, UnitRole.Target));
        // Conditions of the same role must all hold, and since no unit belongs to both factions,
        // zombie and tower both fail.
        var bothSides = With(new ByUnitCondition(Faction.Player, UnitRole.Owner), new ByUnitCondition(Faction.Enemy, UnitRole.Owner));
        var weaponOnTarget = With(new ByUnitCondition(Faction.Player, UnitRole.Owner), new ByWeaponCondition { Role = UnitRole.Target });
        // A null container lets units through just as an empty one does.
        return new()
        {
            { "no conditions, zombie", With(), Walker, UnitRole.Owner, true },
            { "no conditions, tower", With(), Turret, UnitRole.Target, true },
            { "no container", new ParamModifyBoosterData { ConditionsContainer = null! }, Turret, UnitRole.Owner, true },
            { "player, any zombie", anyPlayer, Brute, UnitRole.Owner, true },
            { "player, tower", anyPlayer, Turret, UnitRole.Owner, false },
            { "player, ally", anyPlayer, new AllyConfig(), UnitRole.Owner, false },
            { "player, no unit", anyPlayer, null, UnitRole.Owner, false },
            { "player, asked as target", anyPlayer, Turret, UnitRole.Target, true },
            { "listed walker", twoZombies, Walker, UnitRole.Owner, true },
            { "listed runner", twoZombies, Runner, UnitRole.Owner, true },
            { "unlisted brute", twoZombies, Brute, UnitRole.Owner, false },
            { "target only, owner asked", onlyTarget, Walker, UnitRole.Owner, true },
            { "target only, tower target", onlyTarget, Turret, UnitRole.Target, true },
            { "target only, zombie target", onlyTarget, Walker, UnitRole.Target, false },
            { "both sides required, zombie", bothSides, Walker, UnitRole.Owner, false },
            { "both sides required, tower", bothSides, Turret, UnitRole.Owner, false },
            { "weapon condition of the other role is skipped", weaponOnTarget, Walker, UnitRole.Owner, true },
        };
    }

    [Theory]
    [MemberData(nameof(Checks))]
    public void Check_conditions_tests_the_conditions_of_the_asked_role_only(string name, BoosterEffectData data, IUnitConfig? unit,
        UnitRole role, bool expected)
    {
        // The row's label is passed as the message, so a failure names the case.
        Assert.True(expected == BoosterConditionsResolver.CheckConditions(data, unit, role), name);
    }

    [Fact]
    public void A_weapon_condition_passes_for_its_weapons_and_for_questions_about_no_weapon()
    {
        var glob = new global::Data.Weapon.RangeWeaponCharacteristic { Name = "Glob" };
        var claw = new global::Data.Weapon.MeleeWeaponCharacteristic { Name = "Claw" };
        var data = With(new ByWeaponCondition { Role = UnitRole.Owner, Weapons = [glob] });

        // The last argument is the weapon asked about. Glob is listed and passes, Claw is not and
        // fails, and leaving the argument out skips the weapon test.
        Assert.True(BoosterConditionsResolver.CheckConditions(data, Turret, UnitRole.Owner, glob));
        Assert.False(BoosterConditionsResolver.CheckConditions(data, Turret, UnitRole.Owner, claw));
        Assert.True(BoosterConditionsResolver.CheckConditions(data, Turret, UnitRole.Owner)); // handing the booster to a unit
        // An empty weapon list admits no weapon, the reverse of a unit condition, where an empty
        // list admits the whole faction.
        Assert.False(BoosterConditionsResolver.CheckConditions(With(new ByWeaponCondition { Role = UnitRole.Owner }), Turret, UnitRole.Owner, glob));
    }

    /// <summary>
    /// A null faction means that the condition is left out. The last two values are the answers
    /// expected for the player's side and for the enemy's. Ally lands on the player's side here,
    /// although CheckConditions refuses an ally under a Player condition.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]           // no conditions: the player's side
    [InlineData(Faction.Player, null, true, false)]
    [InlineData(Faction.Ally, null, true, false)]
    [InlineData(Faction.Enemy, null, false, true)]
    [InlineData(Faction.Player, Faction.Enemy, true, false)] // the first owner condition decides
    [InlineData(Faction.Enemy, Faction.Player, false, true)]
    public void Can_apply_to_faction_goes_by_the_first_owner_unit_condition(Faction? first, Faction? second, bool forPlayer, bool forEnemy)
    {
        // Only factions that are given become conditions, in order, so the row (null, null) tests
        // an empty list.
        var conditions = new List<IBoosterApplyCondition>();
        if (first is { } f) conditions.Add(new ByUnitCondition(f, UnitRole.Owner));
        if (second is { } s) conditions.Add(new ByUnitCondition(s, UnitRole.Owner));
        var data = With([.. conditions]);
        Assert.Equal(forPlayer, BoosterConditionsResolver.CanApplyToFaction(data, true));
        Assert.Equal(forEnemy, BoosterConditionsResolver.CanApplyToFaction(data, false));
    }

    /// <summary>
    /// A target condition says whom the booster works against, so its holder is the opposite side;
    /// Ally is treated like Player.
    /// </summary>
    [Theory]
    [InlineData(Faction.Enemy, true, false)] // against towers: held by the zombies
    [InlineData(Faction.Player, false, true)] // against zombies: held by the towers
    [InlineData(Faction.Ally, false, true)]
    public void Without_an_owner_condition_a_target_condition_names_the_other_side(Faction against, bool forPlayer, bool forEnemy)
    {
        var onlyTarget = With(new ByUnitCondition(against, UnitRole.Target));
        Assert.Equal(forPlayer, BoosterConditionsResolver.CanApplyToFaction(onlyTarget, true));
        Assert.Equal(forEnemy, BoosterConditionsResolver.CanApplyToFaction(onlyTarget, false));
        // The target condition stands first, yet the owner condition wins. For Player and Ally
        // this turns the earlier false for the player's side into true.
        var owned = With(new ByUnitCondition(against, UnitRole.Target), new ByUnitCondition(Faction.Player, UnitRole.Owner));
        Assert.True(BoosterConditionsResolver.CanApplyToFaction(owned, true)); // an owner condition still decides
    }

    [Fact]
    public void A_booster_with_only_weapon_conditions_lands_on_neither_side()
    {
        // This differs from a booster with no conditions at all, which goes to the player's side.
        Assert.False(BoosterConditionsResolver.CanApplyToFaction(With(new ByWeaponCondition()), true));
        Assert.False(BoosterConditionsResolver.CanApplyToFaction(With(new ByWeaponCondition()), false));
    }

    /// <summary>
    /// Only the Enemy faction gets a sentence of its own; it ends in a stop and a space even when
    /// no units follow. The list of units has no closing stop.
    /// </summary>
    [Theory]
    [InlineData(Faction.Enemy, new[] { "Walker", "Runner" }, "Applies to <style=HighlightGreen>Enemy</style> units. Restricted to <style=HighlightGreen>Walker</style>, <style=HighlightGreen>Runner</style>")]
    [InlineData(Faction.Enemy, new string[0], "Applies to <style=HighlightGreen>Enemy</style> units. ")]
    [InlineData(Faction.Player, new string[0], "")]
    [InlineData(Faction.Ally, new[] { "Walker" }, "Restricted to <style=HighlightGreen>Walker</style>")]
    public void A_unit_condition_describes_the_enemy_side_and_its_units(Faction faction, string[] units, string expected)
    {
        var all = new[] { Walker, Runner };
        // Attributes can hold only constants, so units arrive as titles and are looked up here;
        // Single throws on a title that is not in the list.
        var c = new ByUnitCondition(faction, UnitRole.Owner) { Units = [.. units.Select(u => all.Single(a => a.Title == u))] };
        Assert.Equal(expected, c.GetDescription());
    }

    [Fact]
    public void Conditions_label_themselves_for_the_editor()
    {
        Assert.Equal("Role: Target | Faction: Enemy || Units: -", new ByUnitCondition(Faction.Enemy, UnitRole.Target).LabelInInspector);
        // A default value runs no constructor, so Units is never set, and the label must still
        // show a dash. It also shows that Owner and Player are the zero values of their enums.
        Assert.Equal("Role: Owner | Faction: Player || Units: -", default(ByUnitCondition).LabelInInspector);
        Assert.Equal("Role: Owner | Faction: Player || Units: Walker,Runner",
            new ByUnitCondition(Faction.Player, UnitRole.Owner) { Units = [Walker, Runner] }.LabelInInspector);

        var weapons = new ByWeaponCondition { Weapons = [new MeleeWeaponCharacteristic { Name = "Claw" }, new MeleeWeaponCharacteristic { Name = "Axe" }] };
        Assert.Equal("ByWeapon: Claw,Axe", weapons.LabelInInspector);
        Assert.Equal("Для оружий Claw,Axe", weapons.GetDescription());
        // A weapon list that was never set and one that is empty both read "null", in the label
        // here and in the description below.
        Assert.Equal("ByWeapon: null", new ByWeaponCondition().LabelInInspector);
        Assert.Equal("Для оружий null", new ByWeaponCondition { Weapons = [] }.GetDescription());
    }

    [Fact]
    public void The_editor_adds_unit_conditions_by_name_only()
    {
        var container = new BoosterConditionsContainer();
        // Only the unit condition is offered, although ByWeaponCondition can also be put in a
        // container from code.
        Assert.Equal(["ByUnitCondition"], container.GetAllPossibleConditions());

        // Four names go in and one condition comes out: a name that does not lead to a condition
        // type is ignored without an exception.
        container.AddElement("ByUnitCondition");
        container.AddElement("NoSuchCondition");
        container.AddElement("BoosterConditionsContainer"); // a type of the namespace, but not a condition
        container.AddElement("../System.Object");

        var added = Assert.IsType<ByUnitCondition>(Assert.Single(container.Conditions));
        // A condition added by name starts with an empty list, ready to be filled, unlike the
        // default value above.
        Assert.NotNull(added.Units);
        Assert.Empty(added.Units);

        var unit = new ByUnitCondition(Faction.Player, UnitRole.Owner) { Units = [Walker] };
        Assert.Empty(unit.GetUnits());
        unit.ClearUnits();
        Assert.Empty(unit.Units);
    }

    /// <summary>
    /// Texts follow the order of the conditions. A part that already ends in a stop and a space is
    /// joined as it is, one without gets ". " before the next part, and nothing is added after the
    /// last.
    /// </summary>
    public static TheoryData<ByUnitCondition[], string> Joined => new()
    {
        { [new(Faction.Enemy, UnitRole.Target), new(Faction.Player, UnitRole.Owner) { Units = [Walker] }],
            "Applies to " + H("Enemy") + " units. " + "Restricted to " + H("Walker") },
        { [new(Faction.Player, UnitRole.Owner) { Units = [Walker] }, new(Faction.Enemy, UnitRole.Target)],
            "Restricted to " + H("Walker") + ". " + "Applies to " + H("Enemy") + " units. " },
        { [new(Faction.Player, UnitRole.Owner), new(Faction.Enemy, UnitRole.Target)], "Applies to " + H("Enemy") + " units. " }, // empty parts leave no mark
    };

    [Theory]
    [MemberData(nameof(Joined))]
    public void A_container_writes_its_conditions_texts_as_sentences(ByUnitCondition[] conditions, string expected)
    {
        // The cast boxes each condition; an array of structs cannot be used as a sequence of the
        // interface type directly.
        var container = new BoosterConditionsContainer { Conditions = [.. conditions.Cast<IBoosterApplyCondition>()] };
        Assert.Equal(expected, container.GetConditionDescription());
    }
}
