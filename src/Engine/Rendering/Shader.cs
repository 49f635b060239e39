using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A shader asset: named passes with GLSL sources and the keyword groups its variants are compiled for. A group
/// is one keyword (on or off) or several space-separated keywords of which at most one applies.
/// </summary>
public sealed class Shader : DataAsset
{
    public const int DefaultQueue = 2000;
    /// <summary>The keyword of a shader's instanced variant: the object matrix comes per instance (vertex input 4..7).</summary>
    public const string InstancingKeyword = "INSTANCING_ON";

    /// <summary>The name shaders are found by ("Hidden/QuarnRender/PostProcess/Bloom").</summary>
    public string shaderName = "";
    public int renderQueue = DefaultQueue;
    public string[] keywords = Array.Empty<string>();
    public ShaderPassDesc[] passes = Array.Empty<ShaderPassDesc>();

    private string[][] _groups = Array.Empty<string[]>();

    public int PassCount => passes.Length;

    /// <summary>True when the shader has an instanced variant (a keyword group with "INSTANCING_ON").</summary>
    public bool SupportsInstancing { get; private set; }
    public IReadOnlyList<string[]> KeywordGroups => _groups;

    /// <summary>The number of keyword variants (product over groups of keywords + 1).</summary>
    public int VariantCount
    {
        get
        {
            var n = 1;
            foreach (var g in _groups) n *= g.Length + 1;
            return n;
        }
    }

    protected internal override void OnLoaded()
    {
        _groups = keywords.Select(k => k.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(g => g.Length > 0).ToArray();
        SupportsInstancing = _groups.Any(g => g.Contains(InstancingKeyword));
        if (shaderName.Length == 0) throw new InvalidDataException("a shader needs a 'shaderName'.");
        if (passes.Length == 0) throw new InvalidDataException($"shader '{shaderName}' needs at least one pass.");
        for (var i = 0; i < passes.Length; i++)
        {
            var p = passes[i] ?? throw new InvalidDataException($"shader '{shaderName}': pass {i} is empty.");
            if (p.VertexSource.Length == 0) p.VertexSource = p.vertex?.Text ?? "";
            if (p.FragmentSource.Length == 0) p.FragmentSource = p.fragment?.Text ?? "";
            if (p.VertexSource.Length == 0 || p.FragmentSource.Length == 0)
                throw new InvalidDataException($"shader '{shaderName}': pass {i} needs both a 'vertex' and a 'fragment' source.");
            if (p.name.Length == 0) p.name = "Pass" + i;
            p.FindSamplers();
        }
    }

    /// <summary>Builds a shader in code (tests, engine-internal shaders).</summary>
    public static Shader Create(string name, IEnumerable<ShaderPassDesc> passList, IEnumerable<string>? keywordGroups = null, int queue = DefaultQueue)
    {
        var s = new Shader { shaderName = name, passes = passList.ToArray(), keywords = keywordGroups?.ToArray() ?? Array.Empty<string>(), renderQueue = queue };
        s.OnLoaded();
        return s;
    }

    public int FindPass(string passName)
    {
        for (var i = 0; i < passes.Length; i++)
            if (string.Equals(passes[i].name, passName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int FindPassByTag(string tag)
    {
        for (var i = 0; i < passes.Length; i++)
            if (string.Equals(passes[i].tag, tag, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// The variant for the enabled keywords: per group, the first of its keywords that the material or the
    /// global state enables. Variant 0 has no keyword.
    /// </summary>
    public int SelectVariant(Material? material, RenderState globals) => SelectVariant(material, globals, null);

    /// <summary>As above, with <paramref name="forced"/> (when not null) enabled as well.</summary>
    public int SelectVariant(Material? material, RenderState globals, string? forced)
    {
        var index = 0;
        var radix = 1;
        foreach (var g in _groups)
        {
            var chosen = 0;
            for (var k = 0; k < g.Length; k++)
            {
                if ((material is not null && material.IsKeywordEnabled(g[k])) || globals.IsGlobalKeywordEnabled(g[k]) || (forced is not null && g[k] == forced))
                {
                    chosen = k + 1;
                    break;
                }
            }
            index += chosen * radix;
            radix *= g.Length + 1;
        }
        return index;
    }

    /// <summary>The keywords defined in a variant, in group order.</summary>
    public IReadOnlyList<string> VariantKeywords(int variant)
    {
        var list = new List<string>();
        foreach (var g in _groups)
        {
            var chosen = variant % (g.Length + 1);
            variant /= g.Length + 1;
            if (chosen > 0) list.Add(g[chosen - 1]);
        }
        return list;
    }

    // ---- finding shaders by name ----

    public static Shader? Find(string name) => ShaderLibrary.Find(name);

    public static int PropertyToID(string name) => PropertyIds.ToId(name);
    public static string IDToProperty(int id) => PropertyIds.ToName(id);

    // ---- global values and keywords (immediate; command buffers record the same changes) ----

    public static void SetGlobalFloat(int id, float v) => RenderState.Current.Globals.SetFloat(id, v);
    public static void SetGlobalFloat(string name, float v) => SetGlobalFloat(PropertyToID(name), v);
    public static void SetGlobalInt(int id, int v) => RenderState.Current.Globals.SetFloat(id, v);
    public static void SetGlobalInt(string name, int v) => SetGlobalInt(PropertyToID(name), v);
    public static void SetGlobalVector(int id, Vector4 v) => RenderState.Current.Globals.SetVector(id, v);
    public static void SetGlobalVector(string name, Vector4 v) => SetGlobalVector(PropertyToID(name), v);
    public static void SetGlobalColor(int id, Color c) => RenderState.Current.Globals.SetVector(id, c.ToVector4());
    public static void SetGlobalColor(string name, Color c) => SetGlobalColor(PropertyToID(name), c);
    public static void SetGlobalMatrix(int id, Matrix4x4 m) => RenderState.Current.Globals.SetMatrix(id, m);
    public static void SetGlobalMatrix(string name, Matrix4x4 m) => SetGlobalMatrix(PropertyToID(name), m);
    public static void SetGlobalVectorArray(int id, Vector4[] values) => RenderState.Current.Globals.SetVectorArray(id, values);
    public static void SetGlobalVectorArray(string name, Vector4[] values) => SetGlobalVectorArray(PropertyToID(name), values);
    public static void SetGlobalTexture(int id, Texture2D? t) => RenderState.Current.Globals.SetTexture(id, t is null ? default : TextureRef.Of(t));
    public static void SetGlobalTexture(string name, Texture2D? t) => SetGlobalTexture(PropertyToID(name), t);

    public static float GetGlobalFloat(int id) => RenderState.Current.Globals.TryGetFloat(id, out var v) ? v : 0f;
    public static Vector4 GetGlobalVector(int id) => RenderState.Current.Globals.TryGetVector(id, out var v) ? v : default;
    public static Matrix4x4 GetGlobalMatrix(int id) => RenderState.Current.Globals.TryGetMatrix(id, out var m) ? m : Matrix4x4.Identity;

    public static void EnableKeyword(string keyword) => RenderState.Current.SetGlobalKeyword(keyword, true);
    public static void DisableKeyword(string keyword) => RenderState.Current.SetGlobalKeyword(keyword, false);
    public static bool IsKeywordEnabled(string keyword) => RenderState.Current.IsGlobalKeywordEnabled(keyword);
}
