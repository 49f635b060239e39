/*
 * Pairs a render queue range with a layer mask; the default mask of -1 has every bit set,
 * excluding no layer.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

public struct FilteringSettings
{
    public FilteringSettings(RenderQueueRange range, int layerMask = -1)
    {
        RenderQueueRange = range;
        LayerMask = layerMask;
    }

    public RenderQueueRange RenderQueueRange;
    public int LayerMask;
}
