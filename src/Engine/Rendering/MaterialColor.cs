/*
 * Pairs a property name with a colour, which Material.OnLoaded writes to the sheet as a vector.
 */
using System.Numerics;

namespace Morrowfen.Engine;

[Serializable] public sealed class MaterialColor { public string name = ""; public Color value = Color.White; }
