/*
 * Pairs a property name with an optional texture; Material.OnLoaded skips it when the texture is
 * null.
 */
using System.Numerics;

namespace Morrowfen.Engine;

[Serializable] public sealed class MaterialTexture { public string name = ""; public Texture2D? value; }
