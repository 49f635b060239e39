using System.Diagnostics;

namespace Morrowfen.Engine;

/// <summary>Well-known orders within a phase, so independent subsystems agree on their sequence.</summary>
public static class FrameOrder
{
    public const int Behaviours = 0;
    public const int TickServices = 100;
    public const int AsyncContinuations = 200;
    public const int Tweens = 200;
    public const int Destroys = 0;
    public const int SceneSwitch = 100;
    public const int Cameras = 0;
    public const int Canvases = 100;
}
