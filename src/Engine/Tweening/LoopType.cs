using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

public enum LoopType
{
    /// <summary>Each cycle starts again from the beginning.</summary>
    Restart,
    /// <summary>Every second cycle plays backwards.</summary>
    Yoyo,
}
