/*
 * Pairs a property name with a vector; Material.OnLoaded writes these after the colours.
 */
using System.Numerics;

namespace Morrowfen.Engine;

[Serializable] public sealed class MaterialVector { public string name = ""; public Vector4 value; }
