/*
 * Lists the primitive layouts for drawing; Triangles is the only one, and so the default.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum MeshTopology { Triangles }
