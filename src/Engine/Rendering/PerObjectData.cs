/*
 * Declares a flags enum whose one named value, None, sets no bits.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

[Flags]
public enum PerObjectData { None = 0 }
