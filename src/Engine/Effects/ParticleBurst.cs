using System.Numerics;

namespace Morrowfen.Engine;

/// <summary><see cref="count"/> particles at <see cref="time"/> seconds into each cycle, repeated <see cref="cycles"/> times.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
    public int cycles = 1;
    public float interval = 0.01f;
}
