using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>Which passes a draw of renderers uses and how it sorts them.</summary>
public struct DrawingSettings
{
    private TagList _tags;
    private int _count;

    public DrawingSettings(ShaderTagId shaderPassName, SortingSettings sorting)
    {
        SortingSettings = sorting;
        EnableDynamicBatching = false;
        EnableInstancing = false;
        PerObjectData = PerObjectData.None;
        OverrideMaterial = null;
        OverrideMaterialPassIndex = 0;
        MatchAnyPass = false;
        _count = 0;
        SetShaderPassName(0, shaderPassName);
    }

    public SortingSettings SortingSettings;
    public bool EnableDynamicBatching;
    public bool EnableInstancing;
    public PerObjectData PerObjectData;
    /// <summary>Drawn in place of each renderer's material, with the pass below; renderers are still chosen by their own material's tags.</summary>
    public Material? OverrideMaterial;
    public int OverrideMaterialPassIndex;
    /// <summary>Selects every renderer whatever its tags (the fallback pipeline, with an override material).</summary>
    internal bool MatchAnyPass;

    public const int MaxShaderPasses = TagList.MaxPassNames;
    public readonly int PassNameCount => _count;

    public void SetShaderPassName(int index, ShaderTagId tag)
    {
        if ((uint)index >= MaxShaderPasses) throw new ArgumentOutOfRangeException(nameof(index), index, $"At most {MaxShaderPasses} pass names.");
        _tags[index] = tag;
        _count = Math.Max(_count, index + 1);
    }

    public readonly ShaderTagId GetShaderPassName(int index) => (uint)index < (uint)_count ? _tags[index] : ShaderTagId.None;
}
