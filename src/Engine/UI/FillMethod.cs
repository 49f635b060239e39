/*
 * Lists the fill choices: along either axis, or radially.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }
