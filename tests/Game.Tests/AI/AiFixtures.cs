using Boosters.Data;
using Data.Units;
using Data.Weapon;
using FSM.Runtime.Abstractions;
using Units;
using Units.Weapons;

namespace Morrowfen.Game.Tests.AI;

/// <summary>A unit that records the effects it is given and the weapon changes asked of it.</summary>
internal class AiTestUnit : UnitDummy
{
    /// <summary>
    /// Entries keep call order and exact wording, such as "add armour 1 None"; tests compare the
    /// strings, so a changed format breaks them.
    /// </summary>
    public readonly List<string> Calls = [];
    public readonly Dictionary<BoosterEffectData, float> Stacks = new();
    public Weapon? SlotWeapon = null;
    /// <summary>
    /// Null means SlotWeapon, if set, is offered for any slot.
    /// </summary>
    public Func<EquipType, bool>? HasSlot = null;

    /// <summary>
    /// An enemy gets a tower config and any other faction a zombie one. The unit is not registered
    /// anywhere; the caller does that.
    /// </summary>
    public static AiTestUnit Create(string name, Faction faction, Vector3 position = default, bool alive = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var u = o.AddComponent<AiTestUnit>();
        u.StoredFaction = faction;
        u.StoredIsAlive = alive;
        u.StoredIsCanBeTarget = true;
        u.StoredConfig = faction == Faction.Enemy ? new TowerUnitConfig() : new ZombieUnitConfig();
        u.AliveCts = new CancellationTokenSource();
        return u;
    }

    public override void AddEffect(BoosterEffectData boosterEffectData, float stackCount, EquipType slot)
    {
        Calls.Add($"add {boosterEffectData.Name} {stackCount} {slot}");
        Stacks[boosterEffectData] = Stacks.GetValueOrDefault(boosterEffectData) + stackCount;
    }

    public override void RemoveEffectStacks(BoosterEffectData boosterEffectData, float stackCount, EquipType sourceSlot)
    {
        Calls.Add($"remove {boosterEffectData.Name} {stackCount} {sourceSlot}");
        // The key stays when the sum reaches 0, so a test can still read it.
        Stacks[boosterEffectData] = Stacks.GetValueOrDefault(boosterEffectData) - stackCount;
    }

    public override void SetupMainWeaponExternal(BaseWeaponCharacteristics w, RuntimeAnimatorController? animatorOverrideController) =>
        Calls.Add($"weapon {w.GetType().Name} {animatorOverrideController?.Name ?? "none"}");

    /// <summary>
    /// The out value is null when no weapon is set, and may be non-null even when HasSlot refuses.
    /// </summary>
    public override bool TryGetWeapon(EquipType s, out Weapon weapon)
    {
        weapon = SlotWeapon!;
        return SlotWeapon is not null && (HasSlot?.Invoke(s) ?? true);
    }

    /// <summary>Dies as a unit does: the alive token ends, then the death event.</summary>
    public void Kill()
    {
        // Cancel runs callbacks at once, so the flag must already say dead. The source is cleared
        // before the death event, so its handlers find none.
        StoredIsAlive = false;
        AliveCts?.Cancel();
        AliveCts = null;
        InvokeDeath();
    }
}

/// <summary>A state that records entries and may refuse them.</summary>
internal sealed class ProbeState(string name) : FSMState
{
    public bool Open = true;
    public int Entered;
    public override bool CanEnter(FSMEntity previousState) => Open;
    public override void OnEnter(FSMEntity previousState) => Entered++;
    public override string ToString() => name;
}

internal static class Graph
{
    /// <summary>Wires a connection by hand where the builder is not the point.</summary>
    public static T Link<T>(this T from, params FSMEntity[] to) where T : FSMEntity
    {
        // Appends to existing links, one way only, and returns the source for chaining.
        from.next.AddRange(to);
        return from;
    }
}

