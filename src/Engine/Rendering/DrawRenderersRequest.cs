using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>A recorded draw of culled renderers, resolved into draw items when it runs.</summary>
public sealed class DrawRenderersRequest
{
    internal CullingData? Culling;
    public DrawingSettings Drawing;
    public FilteringSettings Filtering;
}
