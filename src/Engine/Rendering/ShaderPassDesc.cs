using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>One pass of a shader: the tag draws select it by, its render state and its GLSL sources.</summary>
[Serializable]
public sealed class ShaderPassDesc
{
    /// <summary>Pass name, for messages and for looking a pass up by name.</summary>
    public string name = "";
    /// <summary>The pass tag a draw selects (for example "SRPDefaultUnlit").</summary>
    public string tag = "SRPDefaultUnlit";
    public CullMode cull = CullMode.Back;
    public CompareFunction zTest = CompareFunction.LessEqual;
    public bool zWrite = true;
    public BlendFactor srcBlend = BlendFactor.One;
    public BlendFactor dstBlend = BlendFactor.Zero;
    /// <summary>The GLSL vertex source (a text asset, "@Shaders/...").</summary>
    public TextAsset? vertex;
    /// <summary>The GLSL fragment source.</summary>
    public TextAsset? fragment;

    /// <summary>Set when the sources were read (or given in code).</summary>
    [NonSerialized] public string VertexSource = "";
    [NonSerialized] public string FragmentSource = "";

    /// <summary>Texture uniforms the sources declare (found when the sources are read).</summary>
    [NonSerialized] public string[] Samplers = Array.Empty<string>();

    public bool BlendEnabled => srcBlend != BlendFactor.One || dstBlend != BlendFactor.Zero;

    internal void FindSamplers()
    {
        var found = new List<string>();
        foreach (System.Text.RegularExpressions.Match m in SamplerPattern.Matches(VertexSource + "\n" + FragmentSource))
            if (!found.Contains(m.Groups[1].Value)) found.Add(m.Groups[1].Value);
        Samplers = found.ToArray();
    }

    private static readonly System.Text.RegularExpressions.Regex SamplerPattern =
        new(@"uniform\s+(?:lowp\s+|mediump\s+|highp\s+)?sampler2D(?:MS)?\s+(\w+)", System.Text.RegularExpressions.RegexOptions.Compiled);
}
