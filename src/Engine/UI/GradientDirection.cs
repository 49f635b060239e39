/*
 * Lists the axes a gradient can run along; Vertical is the zero value.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum GradientDirection { Vertical, Horizontal }
