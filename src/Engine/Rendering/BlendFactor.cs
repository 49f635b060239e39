/*
 * Names the factors that a blend can multiply colours by.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum BlendFactor { Zero, One, SrcColor, OneMinusSrcColor, SrcAlpha, OneMinusSrcAlpha, DstColor, OneMinusDstColor, DstAlpha, OneMinusDstAlpha }
