/*
 * Loads unit, weapon, booster and graph JSON through Resources and checks the objects that come
 * out, then feeds loaded configs into a booster holder and the parameter reads. Each test opens
 * its own TestLoop before its first load and disposes it at the end. The graph test writes its own
 * asset to a temporary folder, points ResourcePaths.Root at it, and builds a machine with the
 * nested trigger data, resolver and state. That root is static and shared, so the test has to put
 * it back.
 */
using Boosters.Abstract;
using Boosters.Data;
using Data.Units;
using Data.Weapon;
using FSM.Runtime.Abstractions;
using FSM.Runtime.Core;
using Units;

namespace Morrowfen.Game.Tests.Units;

/// <summary>Unit, weapon, booster and graph assets as they load from JSON.</summary>
public class UnitContentTests
{
    [Fact]
    public void Unit_and_weapon_configs_load_with_their_references_and_defaults()
    {
        using var loop = new TestLoop();
        var walker = Resources.Load<ZombieUnitConfig>("Configs/Units/Walker");
        Assert.Equal("Walker", walker.Title);
        Assert.Equal(60, walker.Characteristics.MaxHealth);
        Assert.Equal(600f, walker.Characteristics.RotationSpeed); // left out: the default
        // Assert.Same compares references: the weapon named inside the walker's JSON and the one
        // loaded by path must be one object, so equal values in two copies would fail.
        Assert.Same(Resources.Load<MeleeWeaponCharacteristic>("Configs/Weapons/WalkerClaw"), walker.MainWeapon);
        Assert.Equal(1.5f, walker.BallisticSettings.dropSpeed);
        Assert.Equal(9.81f, walker.BallisticSettings.dropGravity);

        var turret = Resources.Load<TowerUnitConfig>("Configs/Units/Turret");
        var gun = Assert.IsType<RangeWeaponCharacteristic>(turret.MainWeapon);
        Assert.Equal(Faction.Enemy, turret.Faction);
        Assert.Equal(6f, gun.Damage);
        Assert.Null(gun.trajectoryData);
    }

    [Fact]
    public void Booster_assets_carry_optional_chance_and_conditions()
    {
        using var loop = new TestLoop();
        var fury = Resources.Load<ParamModifyBoosterData>("Configs/Boosters/WalkerFury");
        Assert.True(fury.Chance.Enabled);
        Assert.Equal(0.25f, fury.Chance.Value);
        Assert.Equal(-1f, fury.Timer);
        var owner = Assert.IsType<ByUnitCondition>(fury.ConditionsContainer.Conditions[0]);
        Assert.Same(Resources.Load<ZombieUnitConfig>("Configs/Units/Walker"), owner.Units[0]);
        Assert.True(BoosterConditionsResolver.CanApplyToFaction(fury, forPlayer: true));

        var toughness = Resources.Load<ParamModifyBoosterData>("Configs/Boosters/Toughness");
        Assert.False(toughness.Chance.Enabled);
        // A disabled chance still reads 1, the same value a booster created in code starts with.
        Assert.Equal(1f, toughness.Chance.Value);
    }

    [Fact]
    public void Loaded_configs_drive_the_parameters()
    {
        using var loop = new TestLoop();
        var walker = Resources.Load<ZombieUnitConfig>("Configs/Units/Walker");
        var unit = new TestUnit { Config = walker };
        var holder = new global::Units.Parameters.UnitBoosterEffectsHolder(unit, null);
        holder.AddEffect(Resources.Load<ParamModifyBoosterData>("Configs/Boosters/Toughness"), 2, EquipType.None);
        var p = new global::Units.Parameters.UnitParameters(walker.Characteristics, walker.MainWeapon, holder);
        Assert.Equal(84f, p.MaxHealth, 4); // 60 × (1 + 0.2 × 2)
        // Toughness raises health only, so the claw's damage is still 8 with both stacks in place.
        Assert.Equal(8f, p.GetDamage(walker.MainWeapon, EquipType.MainWeapon, null));
    }

    /// <summary>
    /// The JSON below names this type by its reflection name, with '+' between the outer and the
    /// nested class. Renaming or moving either one must be matched in that text.
    /// </summary>
    [Serializable]
    public sealed class TestTriggerData : TriggerStateData
    {
        public string label = "";
    }

    [Fact]
    public void Graph_loads_as_an_asset_and_builds_a_machine()
    {
        var root = Path.Combine(Path.GetTempPath(), "morrowfen-graph-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Graphs"));
        // The text has trailing commas, which the loader must accept. The second node leaves out
        // IsEntry, Position and maxPassCount to exercise their defaults.
        File.WriteAllText(Path.Combine(root, "Graphs", "Pair.json"), """
            {
              "$type": "FSM.Runtime.Core.FSMDataObject",
              "Nodes": [
                { "Id": 10, "IsEntry": true, "Position": [0, 0], "Connections": [20],
                  "Data": { "$type": "Morrowfen.Game.Tests.Units.UnitContentTests+TestTriggerData", "label": "first", "maxPassCount": 0 } },
                { "Id": 20, "Connections": [],
                  "Data": { "$type": "Morrowfen.Game.Tests.Units.UnitContentTests+TestTriggerData", "label": "second", "order": 2 } },
              ],
            }
            """);
        // Saved here and restored in the finally block, so a failed assertion can't leave later
        // tests loading from a deleted folder.
        var previous = ResourcePaths.Root;
        ResourcePaths.Root = root;
        try
        {
            // Opened after the root is switched; its scope ends with the try block, so the loop is
            // disposed before the folder is deleted.
            using var loop = new TestLoop();
            var graph = Resources.Load<FSMDataObject>("Graphs/Pair");
            Assert.Equal(2, graph.Nodes.Count);
            var first = Assert.IsType<TestTriggerData>(graph.Nodes[0].Data);
            Assert.Equal(("first", 0, 0), (first.label, first.maxPassCount, first.order));
            // An omitted maxPassCount reads 1, while the explicit 0 of the first node is kept, so
            // zero and absent are different settings.
            Assert.Equal(1, ((TestTriggerData)graph.Nodes[1].Data!).maxPassCount);

            var machine = new FSMFactory<string>(new LabelResolver()).Create("u", graph);
            // The first update enters the entry node 10; the second follows its connection to node
            // 20.
            machine.Update();
            Assert.Equal("first", machine.CurrentState.ToString());
            machine.Update();
            Assert.Equal("second", machine.CurrentState.ToString());
        }
        finally
        {
            ResourcePaths.Root = previous;
            Directory.Delete(root, true);
        }
    }

    private sealed class LabelState(string label) : FSMState
    {
        public override string ToString() => label;
    }

    private sealed class LabelResolver : IFSMStateResolver<string>
    {
        /// <summary>
        /// The cast makes a node with any other data type throw instead of yielding a state without
        /// a label.
        /// </summary>
        public FSMEntity Resolve(string owner, FSMStateData data) => new LabelState(((TestTriggerData)data).label);
    }
}
