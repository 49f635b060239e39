using System.Numerics;

namespace Morrowfen.Engine;

public enum RenderTargetKind { None, CameraTarget, Temporary, Texture }

public enum BuiltinRenderTextureType { CameraTarget }

/// <summary>Names a render target: the camera's own target, a temporary by name id, or a texture.</summary>
public readonly record struct RenderTargetIdentifier(RenderTargetKind Kind, int NameId, Texture2D? Texture = null)
{
    public static readonly RenderTargetIdentifier CameraTarget = new(RenderTargetKind.CameraTarget, -1);

    public static implicit operator RenderTargetIdentifier(int nameId) => new(RenderTargetKind.Temporary, nameId);
    public static implicit operator RenderTargetIdentifier(string name) => new(RenderTargetKind.Temporary, Shader.PropertyToID(name));
    public static implicit operator RenderTargetIdentifier(BuiltinRenderTextureType _) => CameraTarget;
    public static implicit operator RenderTargetIdentifier(Texture2D texture) => new(RenderTargetKind.Texture, -1, texture);

    public override string ToString() => Kind switch
    {
        RenderTargetKind.CameraTarget => "CameraTarget",
        RenderTargetKind.Temporary => Shader.IDToProperty(NameId),
        RenderTargetKind.Texture => "Texture:" + Texture?.Name,
        _ => "None",
    };
}

public enum RenderTextureFormat
{
    /// <summary>The default colour format: 8-bit RGBA.</summary>
    Default,
    ARGB32,
    /// <summary>One 8-bit normalised channel.</summary>
    R8,
    /// <summary>Four 16-bit float channels.</summary>
    ARGBHalf,
    /// <summary>Depth only.</summary>
    Depth,
}

public enum RenderBufferLoadAction { Load, Clear, DontCare }
public enum RenderBufferStoreAction { Store, DontCare, Resolve }

/// <summary>Size and layout of a render target.</summary>
public struct RenderTextureDescriptor : IEquatable<RenderTextureDescriptor>
{
    public int Width;
    public int Height;
    public RenderTextureFormat ColorFormat;
    /// <summary>0, 16, 24 or 32.</summary>
    public int DepthBufferBits;
    /// <summary>1, 2, 4 or 8.</summary>
    public int MsaaSamples;
    /// <summary>A multisampled target that shaders read sample by sample instead of after a resolve.</summary>
    public bool BindMS;

    public RenderTextureDescriptor(int width, int height, RenderTextureFormat format = RenderTextureFormat.Default, int depthBufferBits = 0, int msaaSamples = 1)
    {
        Width = width;
        Height = height;
        ColorFormat = format;
        DepthBufferBits = depthBufferBits;
        MsaaSamples = msaaSamples;
        BindMS = false;
    }

    public readonly bool IsDepthOnly => ColorFormat == RenderTextureFormat.Depth;

    /// <summary>The descriptor with sizes at least 1, known depth bits and a legal sample count.</summary>
    public readonly RenderTextureDescriptor Normalized()
    {
        var d = this;
        d.Width = Math.Max(1, Width);
        d.Height = Math.Max(1, Height);
        d.DepthBufferBits = DepthBufferBits <= 0 ? 0 : DepthBufferBits <= 16 ? 16 : DepthBufferBits <= 24 ? 24 : 32;
        if (d.IsDepthOnly && d.DepthBufferBits == 0) d.DepthBufferBits = 24;
        d.MsaaSamples = MsaaSamples >= 8 ? 8 : MsaaSamples >= 4 ? 4 : MsaaSamples >= 2 ? 2 : 1;
        if (d.ColorFormat == RenderTextureFormat.ARGB32) d.ColorFormat = RenderTextureFormat.Default;
        return d;
    }

    public readonly bool Equals(RenderTextureDescriptor o) => Width == o.Width && Height == o.Height && ColorFormat == o.ColorFormat &&
        DepthBufferBits == o.DepthBufferBits && MsaaSamples == o.MsaaSamples && BindMS == o.BindMS;
    public override readonly bool Equals(object? obj) => obj is RenderTextureDescriptor d && Equals(d);
    public override readonly int GetHashCode() => HashCode.Combine(Width, Height, ColorFormat, DepthBufferBits, MsaaSamples, BindMS);
    public static bool operator ==(RenderTextureDescriptor a, RenderTextureDescriptor b) => a.Equals(b);
    public static bool operator !=(RenderTextureDescriptor a, RenderTextureDescriptor b) => !a.Equals(b);
    public override readonly string ToString() => $"{Width}x{Height} {ColorFormat} depth {DepthBufferBits} msaa {MsaaSamples}{(BindMS ? " ms" : "")}";
}

public enum MeshTopology { Triangles }

public enum RenderCommandKind
{
    SetRenderTarget,
    ClearRenderTarget,
    GetTemporary,
    ReleaseTemporary,
    Blit,
    DrawProcedural,
    SetGlobalFloat,
    SetGlobalVector,
    SetGlobalMatrix,
    SetGlobalVectorArray,
    SetGlobalTexture,
    EnableKeyword,
    DisableKeyword,
    BeginSample,
    EndSample,
    // Recorded by the render context.
    SetupCamera,
    DrawRenderers,
}

/// <summary>
/// One recorded command. A plain struct with the fields every kind needs, so buffers reuse their storage
/// frame after frame without allocating.
/// </summary>
public struct RenderCommand
{
    public RenderCommandKind Kind;
    public int NameId;
    public RenderTargetIdentifier Target;
    public RenderTargetIdentifier Depth;
    public RenderTextureDescriptor Descriptor;
    public FilterMode Filter;
    public bool ClearDepth;
    public bool ClearColor;
    public Color Color;
    public float Float;
    public Vector4 Vector;
    public Matrix4x4 Matrix;
    public Vector4[]? Array;
    public int ArrayLength;
    public Texture2D? Texture;
    public Material? Material;
    public int Pass;
    public int VertexCount;
    public string? Text;
    public Camera? Camera;
    public DrawRenderersRequest? Draw;
    public RenderBufferLoadAction LoadAction;
    public RenderBufferStoreAction StoreAction;
}

/// <summary>
/// A list of rendering commands recorded now and run when a render context executes it. Commands run in the
/// order recorded; values (arrays too) are copied when recorded.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = new();
    private readonly List<Vector4[]> _arrays = new();
    private int _arraysUsed;

    public CommandBuffer() { }
    public CommandBuffer(string name) { Name = name; }

    public string Name { get; set; } = "";
    public int Count => _commands.Count;
    internal List<RenderCommand> Commands => _commands;

    public void Clear()
    {
        _commands.Clear();
        _arraysUsed = 0;
    }

    private void Add(in RenderCommand c) => _commands.Add(c);

    // ---- targets ----

    public void SetRenderTarget(RenderTargetIdentifier color) =>
        SetRenderTarget(color, RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);

    public void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction load, RenderBufferStoreAction store) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetRenderTarget, Target = color, Depth = color, LoadAction = load, StoreAction = store });

    /// <summary>Draws into <paramref name="color"/> with the depth buffer of <paramref name="depth"/>.</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth) =>
        SetRenderTarget(color, RenderBufferLoadAction.Load, RenderBufferStoreAction.Store, depth, RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);

    public void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction colorLoad, RenderBufferStoreAction colorStore,
        RenderTargetIdentifier depth, RenderBufferLoadAction depthLoad, RenderBufferStoreAction depthStore) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetRenderTarget, Target = color, Depth = depth, LoadAction = colorLoad, StoreAction = colorStore });

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor, float depth = 1f) =>
        Add(new RenderCommand { Kind = RenderCommandKind.ClearRenderTarget, ClearDepth = clearDepth, ClearColor = clearColor, Color = backgroundColor, Float = depth });

    // ---- temporaries ----

    /// <summary>Requests a temporary target; it is also bound as the global texture of the same name.</summary>
    public void GetTemporaryRT(int nameId, RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Point) =>
        Add(new RenderCommand { Kind = RenderCommandKind.GetTemporary, NameId = nameId, Descriptor = descriptor, Filter = filter });

    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer = 0, FilterMode filter = FilterMode.Point,
        RenderTextureFormat format = RenderTextureFormat.Default, int msaaSamples = 1) =>
        GetTemporaryRT(nameId, new RenderTextureDescriptor(width, height, format, depthBuffer, msaaSamples), filter);

    public void ReleaseTemporaryRT(int nameId) => Add(new RenderCommand { Kind = RenderCommandKind.ReleaseTemporary, NameId = nameId });

    // ---- drawing ----

    /// <summary>Copies <paramref name="source"/> into <paramref name="dest"/> (a multisampled source is resolved first); dest stays the target.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest) =>
        Add(new RenderCommand { Kind = RenderCommandKind.Blit, Target = source, Depth = dest, Pass = -1 });

    /// <summary>Draws a full-screen pass of <paramref name="material"/> into <paramref name="dest"/> with the source bound as "_MainTex".</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material material, int pass = 0) =>
        Add(new RenderCommand { Kind = RenderCommandKind.Blit, Target = source, Depth = dest, Material = material, Pass = pass });

    /// <summary>Draws <paramref name="vertexCount"/> generated vertices (no mesh) with a material pass.</summary>
    public void DrawProcedural(Matrix4x4 matrix, Material material, int shaderPass, MeshTopology topology, int vertexCount) =>
        Add(new RenderCommand { Kind = RenderCommandKind.DrawProcedural, Matrix = matrix, Material = material, Pass = shaderPass, VertexCount = vertexCount });

    // ---- globals and keywords ----

    public void SetGlobalFloat(int nameId, float value) => Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalFloat, NameId = nameId, Float = value });
    public void SetGlobalInt(int nameId, int value) => SetGlobalFloat(nameId, value);
    public void SetGlobalInteger(int nameId, int value) => SetGlobalFloat(nameId, value);
    public void SetGlobalVector(int nameId, Vector4 value) => Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalVector, NameId = nameId, Vector = value });
    public void SetGlobalColor(int nameId, Color value) => SetGlobalVector(nameId, value.ToVector4());
    public void SetGlobalMatrix(int nameId, Matrix4x4 value) => Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalMatrix, NameId = nameId, Matrix = value });

    public void SetGlobalVectorArray(int nameId, Vector4[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Vector4[] copy;
        if (_arraysUsed < _arrays.Count && _arrays[_arraysUsed].Length == values.Length) copy = _arrays[_arraysUsed];
        else
        {
            copy = new Vector4[values.Length];
            if (_arraysUsed < _arrays.Count) _arrays[_arraysUsed] = copy;
            else _arrays.Add(copy);
        }
        _arraysUsed++;
        values.CopyTo(copy, 0);
        Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalVectorArray, NameId = nameId, Array = copy, ArrayLength = values.Length });
    }

    public void SetGlobalTexture(int nameId, RenderTargetIdentifier value) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalTexture, NameId = nameId, Target = value, Texture = value.Texture });

    public void EnableShaderKeyword(string keyword) => Add(new RenderCommand { Kind = RenderCommandKind.EnableKeyword, Text = keyword });
    public void DisableShaderKeyword(string keyword) => Add(new RenderCommand { Kind = RenderCommandKind.DisableKeyword, Text = keyword });

    public void SetKeyword(string keyword, bool on)
    {
        if (on) EnableShaderKeyword(keyword);
        else DisableShaderKeyword(keyword);
    }

    // ---- profiling ----

    public void BeginSample(string name) => Add(new RenderCommand { Kind = RenderCommandKind.BeginSample, Text = name });
    public void EndSample(string name) => Add(new RenderCommand { Kind = RenderCommandKind.EndSample, Text = name });
}
