/*
 * Names the layout axes; the values 0 and 1 match integer axis indices.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum RectAxis { Horizontal, Vertical }
