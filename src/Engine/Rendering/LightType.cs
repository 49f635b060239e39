/*
 * Names three kinds of light; Spot is 0, so a defaulted value means Spot, while Light's field
 * starts as Point.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum LightType { Spot, Directional, Point }
