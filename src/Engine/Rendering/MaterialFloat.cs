/*
 * Pairs a property name with a number, which Material.OnLoaded writes to the property sheet.
 */
using System.Numerics;

namespace Morrowfen.Engine;

[Serializable] public sealed class MaterialFloat { public string name = ""; public float value; }
