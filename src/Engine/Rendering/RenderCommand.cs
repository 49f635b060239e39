using System.Numerics;

namespace Morrowfen.Engine;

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
