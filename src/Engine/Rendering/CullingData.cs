/*
 * Stores one culling pass's output in lists that Reset empties for reuse.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

internal sealed class CullingData
{
    public Camera? Camera;
    public Matrix4x4 View;
    public float Far;
    /// <summary>
    /// Must stay the same length and order as Depths, which is read by the same index.
    /// </summary>
    public readonly List<Renderer> Renderers = new();
    /// <summary>Camera-space depth of each visible renderer's bounds centre, for sorting.</summary>
    public readonly List<float> Depths = new();
    public readonly List<VisibleLight> Lights = new();

    public void Reset()
    {
        Camera = null;
        Renderers.Clear();
        Depths.Clear();
        Lights.Clear();
    }
}
