namespace Morrowfen.Engine;

/// <summary>How a <see cref="ParticleSystemRenderer"/> lays each particle's quad.</summary>
public enum ParticleRenderMode
{
    /// <summary>Facing the camera, turned by the particle's rotation.</summary>
    Billboard,
    /// <summary>Facing the camera, drawn out along the particle's motion (sparks, streaks); the texture's v runs along it.</summary>
    Stretched,
    /// <summary>Laid flat on the ground plane, turned about the vertical (rings, ground glows).</summary>
    Horizontal,
}
