using Morrowfen.Engine;

namespace QuarnRender.Runtime.PostProcessing.Abstractions;

/// <summary>What every effect asset shares: its on switch and its own material, made on first use from its shader.</summary>
public abstract class SwitchablePostProcess : PostProcessBase
{
    public bool enabled;

    private Material? _cachedMaterial;

    public override bool Enabled => enabled;

    /// <summary>The effect's material (none while its shader is missing).</summary>
    protected Material? EffectMaterial(string shaderName) => MaterialFor(ref _cachedMaterial, shaderName);
}
