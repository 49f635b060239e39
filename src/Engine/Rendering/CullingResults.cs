/*
 * Wraps the culling data in a read-only view without copying it, so refilling that data changes
 * what existing results show.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>The renderers and lights a camera sees this frame.</summary>
public readonly struct CullingResults
{
    internal CullingResults(CullingData data) => Data = data;
    internal CullingData? Data { get; }

    /// <summary>
    /// A default value has no data and gives an empty list, never null.
    /// </summary>
    public IReadOnlyList<VisibleLight> VisibleLights => Data?.Lights ?? (IReadOnlyList<VisibleLight>)Array.Empty<VisibleLight>();
    public IReadOnlyList<Renderer> VisibleRenderers => Data?.Renderers ?? (IReadOnlyList<Renderer>)Array.Empty<Renderer>();
}
