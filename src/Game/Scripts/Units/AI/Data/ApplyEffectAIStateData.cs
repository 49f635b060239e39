using Boosters.Data;
using FSM.Runtime.Abstractions;
using Utils;

namespace Units.AI.Data;

[Serializable]
public class ApplyEffectAIStateData : FSMStateData
{
    /// <summary>The side that receives the effects: Enemy the registry's enemy side, Player and Ally the allied one.</summary>
    public Faction OwnerFaction;

    public EffectToApply[] Effects = [];

    /// <summary>The animator trigger played before the cast.</summary>
    public string AnimationKey = string.Empty;

    /// <summary>Seconds of scaled time after a cast before the next one.</summary>
    public float Cooldown;

    public AnimationAwait AnimationAwait = AnimationAwait.WaitAllClip;

    /// <summary>The clip event awaited with <see cref="Data.AnimationAwait.WaitUntilEventTrigger"/>.</summary>
    public string EventName = string.Empty;

    /// <summary>When enabled only units within the radius receive the effects, and the radius is shown.</summary>
    public Optional<float> InRadius;

    public bool NoSelfBuff;

    /// <summary>Log each cast.</summary>
    public bool Debug;

    /// <summary>Take the given stacks back from their receivers when the caster dies.</summary>
    public bool RemoveEffectsOnDeath;

    /// <summary>Shown around the caster when <see cref="InRadius"/> is enabled (required then).</summary>
    public SceneObject? RadiusVFX;

    public bool UseEventTriggered => AnimationAwait == AnimationAwait.WaitUntilEventTrigger;

    public bool UsesRadius => InRadius.Enabled;
}
