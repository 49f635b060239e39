/*
 * Names the parent edge from which a rectangle's inset is measured.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum RectEdge { Left, Right, Top, Bottom }
