using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>Which clock a delay counts on.</summary>
public enum TimeKind
{
    /// <summary>Game time: stops while the time scale is 0.</summary>
    Scaled,
    /// <summary>Frame time without the time scale.</summary>
    Unscaled,
    /// <summary>The loop's real time since start-up; also ignores the time scale.</summary>
    Realtime,
}
