using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    private MeshFilter? Filter
    {
        get
        {
            if (!_filter.Exists()) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    internal override Mesh? DrawMesh => Filter?.SharedMesh is { IsDestroyed: false } m ? m : null;
    public override Bounds LocalBounds => DrawMesh?.Bounds ?? default;
}
