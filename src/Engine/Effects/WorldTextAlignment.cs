/*
 * Decides whether a WorldText line starts at, is centred on or ends at its object's position.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum WorldTextAlignment { Left, Center, Right }
