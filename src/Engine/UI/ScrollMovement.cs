/*
 * Selects how content behaves at its edges: free, springing or stopped.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }
