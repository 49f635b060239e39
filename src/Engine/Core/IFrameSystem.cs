using System.Diagnostics;

namespace Morrowfen.Engine;

/// <summary>A piece of per-frame work that a subsystem plugs into the loop.</summary>
public interface IFrameSystem
{
    void Run();
}
