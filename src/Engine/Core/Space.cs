/*
 * Selects whether Transform.Translate and Rotate act along its own or the world's axes.
 */
using System.Collections;
using System.Numerics;

namespace Morrowfen.Engine;

public enum Space { World, Self }
