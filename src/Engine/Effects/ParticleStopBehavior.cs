using System.Numerics;

namespace Morrowfen.Engine;

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the ones alive live out their lifetime.</summary>
    StopEmitting,
    StopEmittingAndClear,
}
