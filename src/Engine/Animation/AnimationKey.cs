/*
 * Stores one track key: Tint tracks sample color, the others value.
 */
using System.Numerics;

namespace Morrowfen.Engine;

[Serializable]
public sealed class AnimationKey
{
    public float time;
    public Vector3 value;
    public Color color = Color.White;
}
