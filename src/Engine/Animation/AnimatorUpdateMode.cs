using System.Numerics;
using System.Reflection;

namespace Morrowfen.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stands still at a time scale of 0.</summary>
    Normal,
    UnscaledTime,
}
