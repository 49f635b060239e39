/*
 * Selects whether CanvasScaler returns its fixed factor or derives one from the screen size.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
