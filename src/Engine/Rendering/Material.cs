/*
 * Keeps a material's values in one property sheet, its keywords in a set and its shader as a
 * reference found by name on first use. An asset's arrays flow into the sheet and the set in
 * OnLoaded, and from then on reads and writes go to those, not to the arrays. Overloads that take
 * a name turn it into an id and call the id overload. Version is raised by the setters of this
 * class, so a value written straight to Properties leaves it unchanged.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A shader with property values, keywords and a render queue. As an asset it names its shader and lists its
/// values; at run time the values live in one property sheet.
/// </summary>
public sealed class Material : DataAsset
{
    /// <summary>
    /// Resolved once per process, so the Color and MainTexture accessors need no name lookup on
    /// each call.
    /// </summary>
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int MainTexStId = Shader.PropertyToID("_MainTex_ST");
    public static readonly int ColorId = Shader.PropertyToID("_Color");

    // Asset fields; applied to the property sheet when the asset is loaded.
    public string shaderName = "";
    /// <summary>
    /// A negative value means the material has no queue of its own, and RenderQueue then asks the
    /// shader.
    /// </summary>
    public int renderQueue = -1;
    public string[] keywords = Array.Empty<string>();
    public MaterialFloat[] floats = Array.Empty<MaterialFloat>();
    public MaterialColor[] colors = Array.Empty<MaterialColor>();
    public MaterialVector[] vectors = Array.Empty<MaterialVector>();
    public MaterialTexture[] textures = Array.Empty<MaterialTexture>();

    /// <summary>
    /// Stays null until the Shader getter resolves shaderName; while the lookup yields null, each
    /// read tries again.
    /// </summary>
    private Shader? _shader;
    /// <summary>
    /// Ordinal comparison makes keywords case-sensitive and independent of culture.
    /// </summary>
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material() { }

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        shaderName = shader.shaderName;
        Name = shader.shaderName;
    }

    /// <summary>A copy with its own values (what a renderer's instance material is).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Read through the property and not the field, so a source that holds only a shader name
        // resolves it before the copy is taken.
        _shader = source.Shader;
        shaderName = source.shaderName;
        renderQueue = source.renderQueue;
        // The asset arrays are not copied: whatever OnLoaded put in the source is already in its
        // sheet. The copy's Version starts at 0 again.
        Properties.CopyFrom(source.Properties);
        foreach (var k in source._keywords) _keywords.Add(k);
        Name = source.Name;
    }

    /// <summary>All values of this material.</summary>
    public PropertySheet Properties { get; } = new();

    /// <summary>Bumped on every change, so a backend can cache what it derived from the values.</summary>
    public int Version { get; private set; }

    public Shader? Shader
    {
        get
        {
            if (_shader is null && shaderName.Length > 0) _shader = Shader.Find(shaderName);
            return _shader;
        }
        set
        {
            _shader = value;
            // The name follows the reference; clearing the shader must also clear the name, or the
            // getter would find the old shader again.
            shaderName = value?.shaderName ?? "";
            Version++;
        }
    }

    /// <summary>
    /// Colours and vectors both go through SetVector, vectors second, so a name should appear in
    /// only one of the two lists. Textures without a value are skipped, which leaves HasProperty to
    /// answer for them as for a name never listed. Version is not raised here.
    /// </summary>
    protected internal override void OnLoaded()
    {
        foreach (var f in floats) Properties.SetFloat(Shader.PropertyToID(f.name), f.value);
        foreach (var c in colors) Properties.SetVector(Shader.PropertyToID(c.name), c.value.ToVector4());
        foreach (var v in vectors) Properties.SetVector(Shader.PropertyToID(v.name), v.value);
        foreach (var t in textures) if (t.value is not null) Properties.SetTexture(Shader.PropertyToID(t.name), TextureRef.Of(t.value));
        foreach (var k in keywords) _keywords.Add(k);
    }

    /// <summary>The queue draws filter and sort by: the material's own, else the shader's.</summary>
    public int RenderQueue
    {
        // Zero counts as an own queue. With renderQueue -1 and a shader queue of 2450 the result
        // is 2450; with no shader it is Shader.DefaultQueue.
        get => renderQueue >= 0 ? renderQueue : Shader?.renderQueue ?? Shader.DefaultQueue;
        set { renderQueue = value; Version++; }
    }

    public int PassCount => Shader?.PassCount ?? 0;
    /// <summary>
    /// Gives -1 when there is no shader, so callers must check before using the result as a pass
    /// index.
    /// </summary>
    public int FindPass(string passName) => Shader?.FindPass(passName) ?? -1;

    // ---- values ----

    public void SetFloat(int id, float v) { Properties.SetFloat(id, v); Version++; }
    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    /// <summary>
    /// Integers are stored as floats, which are exact up to 16,777,216 in magnitude; larger ones
    /// may be rounded.
    /// </summary>
    public void SetInt(int id, int v) => SetFloat(id, v);
    public void SetInt(string name, int v) => SetFloat(name, v);
    /// <summary>
    /// A colour is stored as a vector, so GetColor and GetVector read the same entry.
    /// </summary>
    public void SetColor(int id, Color c) { Properties.SetVector(id, c.ToVector4()); Version++; }
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetVector(int id, Vector4 v) { Properties.SetVector(id, v); Version++; }
    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetMatrix(int id, Matrix4x4 m) { Properties.SetMatrix(id, m); Version++; }
    public void SetMatrix(string name, Matrix4x4 m) => SetMatrix(Shader.PropertyToID(name), m);
    /// <summary>
    /// Null writes a default TextureRef under the id; it does not take the entry out of the sheet.
    /// </summary>
    public void SetTexture(int id, Texture2D? t) { Properties.SetTexture(id, t is null ? default : TextureRef.Of(t)); Version++; }
    public void SetTexture(string name, Texture2D? t) => SetTexture(Shader.PropertyToID(name), t);

    /// <summary>
    /// A missing value reads as 0, so only HasProperty tells it from a stored 0.
    /// </summary>
    public float GetFloat(int id) => Properties.TryGetFloat(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    /// <summary>
    /// The cast drops the fraction: a stored 2.9 reads as 2 and -2.9 as -2.
    /// </summary>
    public int GetInt(int id) => (int)GetFloat(id);
    public Color GetColor(int id) => Properties.TryGetVector(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Properties.TryGetVector(id, out var v) ? v : default;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) => Properties.TryGetTexture(id, out var t) ? t.Texture : null;
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public bool HasProperty(int id) => Properties.Has(id);
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public Color Color
    {
        // An unset colour reads as white here, while GetColor(ColorId) gives Color.Clear for the
        // same material.
        get => HasProperty(ColorId) ? GetColor(ColorId) : Color.White;
        set => SetColor(ColorId, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>Offset of the main texture's coordinates (the z, w of "_MainTex_ST").</summary>
    public Vector2 MainTextureOffset
    {
        get { var st = MainTextureSt; return new Vector2(st.Z, st.W); }
        // Scale and offset share one vector, so each setter reads it first and writes the other
        // half back. With (2, 2, 0, 0) stored, an offset of (0.5, 0) stores (2, 2, 0.5, 0).
        set { var st = MainTextureSt; SetVector(MainTexStId, new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    public Vector2 MainTextureScale
    {
        get { var st = MainTextureSt; return new Vector2(st.X, st.Y); }
        set { var st = MainTextureSt; SetVector(MainTexStId, new Vector4(value.X, value.Y, st.Z, st.W)); }
    }

    /// <summary>
    /// Unset means scale 1 and offset 0, so setting just the offset does not collapse the scale to
    /// zero.
    /// </summary>
    private Vector4 MainTextureSt => Properties.TryGetVector(MainTexStId, out var v) ? v : new Vector4(1, 1, 0, 0);

    // ---- keywords ----

    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    /// <summary>
    /// Version moves only when the set really changes, so repeating the same call does not make a
    /// backend rebuild what it cached.
    /// </summary>
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }
    public void SetKeyword(string keyword, bool on) { if (on) EnableKeyword(keyword); else DisableKeyword(keyword); }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    /// <summary>
    /// Sorted, so two materials with the same keywords give the same sequence whatever order they
    /// were enabled in. Each read builds a new array.
    /// </summary>
    public string[] ShaderKeywords => _keywords.OrderBy(k => k, StringComparer.Ordinal).ToArray();
}
