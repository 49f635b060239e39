using Boosters.Data;
using FSM.Runtime.Abstractions;
using Level;
using Units.AI.Data;
using Units.Parameters;

namespace Units.AI;

/// <summary>
/// Casts booster effects on a side: optionally plays an animation, adds the effects to every receiver, then waits a
/// cooldown. Progress is kept per caster in one table shared by every apply-effect state, so it outlives the state
/// objects and lets the effects be taken back when the caster dies.
/// </summary>
public class ApplyEffectAIState : BaseUnitAiState<ApplyEffectAIStateData>
{
    public class ApplyEffectAIData
    {
        public bool CanApply = true;
        public bool Applied;

        /// <summary>
        /// Stacks this caster gave each receiver of each effect, summed over all casts; keyed by the receiver's life
        /// (its booster holder, new at every initialisation), so a death takes nothing from a later life.
        /// </summary>
        public readonly Dictionary<(Unit Receiver, IParamsModifier? Life), Dictionary<BoosterEffectData, float>> AppliedEffects = new();

        /// <summary>The radius shown around the caster: one per caster life, destroyed with the record.</summary>
        public SceneObject? RadiusVfx;

        internal void ReleaseRadius()
        {
            if (RadiusVfx.Exists()) EngineObject.Destroy(RadiusVfx);
            RadiusVfx = null;
        }
    }

    public static readonly Dictionary<Unit, ApplyEffectAIData> StateData = new();

    private readonly EnemiesContainer _enemiesContainer;

    public ApplyEffectAIState(Unit u, ApplyEffectAIStateData data, EnemiesContainer enemiesContainer) : base(u, data)
    {
        _enemiesContainer = enemiesContainer;
        var template = data.InRadius.Enabled
            ? data.RadiusVFX ?? throw new InvalidOperationException($"{u.SceneObject.Name}: an apply-effect state with a radius needs its RadiusVFX template")
            : null;
        if (!StateData.TryGetValue(u, out var record))
        {
            record = new ApplyEffectAIData();
            StateData.Add(u, record);
            var added = record;
            Action<Unit>? onDead = null;
            onDead = _ =>
            {
                u.OnDead -= onDead;
                RemoveEffectsOnDeath(added);
                added.ReleaseRadius();
                StateData.Remove(u);
            };
            u.OnDead += onDead;
        }

        // A graph built again during the same life (a behaviour swap) keeps the radius already shown.
        if (template is not null && !record.RadiusVfx.Exists())
        {
            var vfx = SceneObject.Instantiate(template, u.Position, Quaternion.Identity);
            var r = data.InRadius.Value;
            vfx.Transform.LocalScale = new Vector3(r, r, r);
            var parent = u is TowerUnit tower ? tower.ActiveTower : u.Transform;
            vfx.Transform.SetParent(parent, true);
            record.RadiusVfx = vfx;
        }
    }

    public static void ClearData()
    {
        foreach (var record in StateData.Values) record.ReleaseRadius();
        StateData.Clear();
    }

    public override bool CanEnter(FSMEntity previousState) => StateData.TryGetValue(U, out var r) && r.CanApply;

    public override bool CanExit(FSMEntity to) => StateData.TryGetValue(U, out var r) && r.Applied;

    // The cast runs on while the machine goes elsewhere; the previous state's entry step is left out on purpose.
    public override void OnEnter(FSMEntity previousState) => ApplyEffect().Forget();

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (U is ZombieUnit zombie) zombie.UpdateFlatBodyDefault();
    }

    public async ValueTask ApplyEffect()
    {
        if (!StateData.TryGetValue(U, out var record)) return;
        var token = U.AliveToken;
        record.CanApply = false;
        record.Applied = false;
        switch (Data.AnimationAwait)
        {
            case AnimationAwait.WaitAllClip:
                await U.Animator.PlayAndWait(Data.AnimationKey);
                break;
            case AnimationAwait.WaitUntilEventTrigger:
                await U.Animator.PlayAndWait(Data.AnimationKey, Data.EventName);
                break;
        }
        token.ThrowIfCancellationRequested();

        foreach (var unit in _enemiesContainer.GetAlliesFor(Data.OwnerFaction))
        {
            if (Data.NoSelfBuff && ReferenceEquals(unit, U)) continue;
            if (Data.InRadius.Enabled && !_enemiesContainer.IsInRadius(U, unit, Data.InRadius.Value, false)) continue;
            Dictionary<BoosterEffectData, float>? tally = null;
            var key = (unit, unit.ParamsModifier);
            if (Data.RemoveEffectsOnDeath && !record.AppliedEffects.TryGetValue(key, out tally))
            {
                tally = new Dictionary<BoosterEffectData, float>();
                record.AppliedEffects.Add(key, tally);
            }
            foreach (var e in Data.Effects)
            {
                if (tally is not null) tally[e.effect] = tally.GetValueOrDefault(e.effect) + e.stackCount;
                unit.AddEffect(e.effect, e.stackCount, EquipType.None);
            }
        }

        if (Data.Debug) Log.Error("Tower " + U.SceneObject.Name + " applied effect");
        record.Applied = true;
        await Async.Delay(Data.Cooldown, TimeKind.Scaled, token);
        record.CanApply = true;
    }

    public void RemoveEffectsOnDeath(ApplyEffectAIData stateData)
    {
        if (!Data.RemoveEffectsOnDeath) return;
        foreach (var ((receiver, life), tally) in stateData.AppliedEffects)
        {
            // A receiver that died is called all the same; one that lives again holds none of these stacks.
            if (!receiver.Exists() || !ReferenceEquals(receiver.ParamsModifier, life)) continue;
            foreach (var (effect, stacks) in tally) receiver.RemoveEffectStacks(effect, stacks, EquipType.None);
        }
    }
}
