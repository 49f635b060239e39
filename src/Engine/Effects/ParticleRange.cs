using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A value drawn uniformly between two bounds each time a particle is emitted.</summary>
[Serializable]
public struct ParticleRange
{
    public float min;
    public float max;

    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator ParticleRange(float v) => new(v, v);

    internal readonly float Pick(RandomSource random) => max <= min ? min : random.Range(min, max);
}
