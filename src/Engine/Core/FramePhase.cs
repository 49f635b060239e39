using System.Diagnostics;

namespace Morrowfen.Engine;

/// <summary>Where a frame system runs within a frame.</summary>
public enum FramePhase
{
    /// <summary>After time advanced and input was polled.</summary>
    EarlyUpdate,
    /// <summary>Once per fixed step; behaviours' FixedUpdate run at order 0.</summary>
    FixedUpdate,
    /// <summary>Behaviours' Update at order 0, then tick services, then async continuations.</summary>
    Update,
    /// <summary>Animators advance and fire clip events.</summary>
    Animation,
    /// <summary>Behaviours' LateUpdate at order 0, then late tick services, then tweens.</summary>
    LateUpdate,
    /// <summary>Pending destroys at order 0, then a pending scene switch.</summary>
    EndOfFrame,
    /// <summary>Only with a window: cameras through the render pipeline, then UI canvases.</summary>
    Render,
}
