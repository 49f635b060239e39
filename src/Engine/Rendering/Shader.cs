using System.Numerics;
using System.Text.Json;

namespace Morrowfen.Engine;

public enum CullMode { Off, Front, Back }
public enum CompareFunction { Never, Less, Equal, LessEqual, Greater, NotEqual, GreaterEqual, Always }
public enum BlendFactor { Zero, One, SrcColor, OneMinusSrcColor, SrcAlpha, OneMinusSrcAlpha, DstColor, OneMinusDstColor, DstAlpha, OneMinusDstAlpha }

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
    /// <summary>Path below Resources of the GLSL vertex source.</summary>
    public string vertex = "";
    /// <summary>Path below Resources of the GLSL fragment source.</summary>
    public string fragment = "";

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

/// <summary>
/// A shader asset: named passes with GLSL sources and the keyword groups its variants are compiled for. A group
/// is one keyword (on or off) or several space-separated keywords of which at most one applies.
/// </summary>
public sealed class Shader : DataAsset
{
    public const int DefaultQueue = 2000;

    /// <summary>The name shaders are found by ("Hidden/QuarnRender/PostProcess/Bloom").</summary>
    public string shaderName = "";
    public int renderQueue = DefaultQueue;
    public string[] keywords = Array.Empty<string>();
    public ShaderPassDesc[] passes = Array.Empty<ShaderPassDesc>();

    private string[][] _groups = Array.Empty<string[]>();

    public int PassCount => passes.Length;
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
        for (var i = 0; i < passes.Length; i++)
        {
            var p = passes[i];
            if (p.VertexSource.Length == 0 && p.vertex.Length > 0) p.VertexSource = ReadSource(p.vertex);
            if (p.FragmentSource.Length == 0 && p.fragment.Length > 0) p.FragmentSource = ReadSource(p.fragment);
            if (p.name.Length == 0) p.name = "Pass" + i;
            p.FindSamplers();
        }
    }

    private string ReadSource(string path)
    {
        if (Path.IsPathRooted(path) || path.Split('/', '\\').Contains("..")) throw new InvalidDataException($"Shader '{shaderName}': source path '{path}' must stay below Resources.");
        var full = Path.Combine(ResourcePaths.Root, path);
        if (!File.Exists(full)) throw new InvalidDataException($"Shader '{shaderName}': source '{path}' does not exist.");
        return File.ReadAllText(full);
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
    public int SelectVariant(Material? material, RenderState globals)
    {
        var index = 0;
        var radix = 1;
        foreach (var g in _groups)
        {
            var chosen = 0;
            for (var k = 0; k < g.Length; k++)
            {
                if ((material is not null && material.IsKeywordEnabled(g[k])) || globals.IsGlobalKeywordEnabled(g[k]))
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

/// <summary>
/// Shaders by name: every shader JSON below Resources/Shaders, read once on first lookup, plus shaders
/// registered from code. A broken file is reported once and skipped; the others stay usable.
/// </summary>
public static class ShaderLibrary
{
    public const string Folder = "Shaders";
    private static readonly object Gate = new();
    private static Dictionary<string, Shader>? s_byName;
    private static string? s_root;
    private static readonly List<string> s_errors = new();

    /// <summary>Problems found while reading the shader files (one message per file).</summary>
    public static IReadOnlyList<string> LoadErrors
    {
        get
        {
            lock (Gate)
            {
                EnsureLoaded();
                return s_errors.ToArray();
            }
        }
    }

    public static IReadOnlyList<Shader> All
    {
        get
        {
            lock (Gate)
            {
                EnsureLoaded();
                return s_byName!.Values.OrderBy(s => s.shaderName, StringComparer.Ordinal).ToArray();
            }
        }
    }

    public static Shader? Find(string name)
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (s_byName!.TryGetValue(name, out var s)) return s;
        }
        Log.Warning($"Shader '{name}' not found.");
        return null;
    }

    public static void Register(Shader shader)
    {
        lock (Gate)
        {
            EnsureLoaded();
            s_byName![shader.shaderName] = shader;
        }
    }

    private static void EnsureLoaded()
    {
        if (s_byName is not null && s_root == ResourcePaths.Root) return;
        s_root = ResourcePaths.Root;
        s_byName = new Dictionary<string, Shader>(StringComparer.Ordinal);
        s_errors.Clear();
        var dir = Path.Combine(s_root, Folder);
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(s_root, file).Replace('\\', '/');
            try
            {
                var shader = ShaderJson.Read(File.ReadAllText(file), rel);
                if (s_byName.ContainsKey(shader.shaderName)) throw new InvalidDataException($"shader name '{shader.shaderName}' is used twice.");
                s_byName[shader.shaderName] = shader;
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or IOException)
            {
                var msg = $"{rel}: {e.Message}";
                s_errors.Add(msg);
                Log.Error("Shader skipped: " + msg);
            }
        }
    }
}

/// <summary>Reads the shader JSON format (the same fields the asset loader fills).</summary>
internal static class ShaderJson
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static Shader Read(string json, string file)
    {
        using var doc = JsonDocument.Parse(json, Options);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("$: a shader is a JSON object.");
        var s = new Shader();
        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "$type": break;
                case "shaderName": s.shaderName = Str(prop.Value, "$.shaderName"); break;
                case "renderQueue": s.renderQueue = Int(prop.Value, "$.renderQueue"); break;
                case "keywords": s.keywords = prop.Value.EnumerateArray().Select((e, i) => Str(e, $"$.keywords[{i}]")).ToArray(); break;
                case "passes": s.passes = prop.Value.EnumerateArray().Select((e, i) => Pass(e, $"$.passes[{i}]")).ToArray(); break;
                default: throw new InvalidDataException($"$.{prop.Name}: unknown field.");
            }
        }
        if (s.shaderName.Length == 0) throw new InvalidDataException("$.shaderName: missing.");
        if (s.passes.Length == 0) throw new InvalidDataException("$.passes: a shader needs at least one pass.");
        s.OnLoaded();
        return s;
    }

    private static ShaderPassDesc Pass(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: a pass is a JSON object.");
        var p = new ShaderPassDesc();
        foreach (var prop in e.EnumerateObject())
        {
            var at = path + "." + prop.Name;
            switch (prop.Name)
            {
                case "name": p.name = Str(prop.Value, at); break;
                case "tag": p.tag = Str(prop.Value, at); break;
                case "cull": p.cull = Enum<CullMode>(prop.Value, at); break;
                case "zTest": p.zTest = Enum<CompareFunction>(prop.Value, at); break;
                case "zWrite":
                    if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new InvalidDataException($"{at}: expected true or false.");
                    p.zWrite = prop.Value.GetBoolean();
                    break;
                case "srcBlend": p.srcBlend = Enum<BlendFactor>(prop.Value, at); break;
                case "dstBlend": p.dstBlend = Enum<BlendFactor>(prop.Value, at); break;
                case "vertex": p.vertex = Str(prop.Value, at); break;
                case "fragment": p.fragment = Str(prop.Value, at); break;
                default: throw new InvalidDataException($"{at}: unknown field.");
            }
        }
        if (p.vertex.Length == 0 || p.fragment.Length == 0) throw new InvalidDataException($"{path}: a pass needs both 'vertex' and 'fragment' sources.");
        return p;
    }

    private static string Str(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new InvalidDataException($"{at}: expected a string.");

    private static int Int(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw new InvalidDataException($"{at}: expected an integer.");

    private static T Enum<T>(JsonElement e, string at) where T : struct, System.Enum =>
        e.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(e.GetString(), false, out var v) && System.Enum.IsDefined(v)
            ? v
            : throw new InvalidDataException($"{at}: expected one of {string.Join(", ", System.Enum.GetNames<T>())}.");
}
