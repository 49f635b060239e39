/*
 * Gives each draw-sorting key its own bit, so keys combine with |.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

[Flags]
public enum SortingCriteria
{
    None = 0,
    SortingLayer = 1,
    RenderQueue = 2,
    BackToFront = 4,
    QuantizedFrontToBack = 8,
    OptimizeStateChanges = 16,
    CanvasOrder = 32,
    CommonOpaque = SortingLayer | RenderQueue | QuantizedFrontToBack | OptimizeStateChanges | CanvasOrder,
    /// <summary>
    /// 1+2+4+16 = 23; unlike CommonOpaque (59), it takes BackToFront and leaves out CanvasOrder.
    /// </summary>
    CommonTransparent = SortingLayer | RenderQueue | BackToFront | OptimizeStateChanges,
}
