using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Something the canvas runs during its layout pass (groups place children, fitters size themselves).</summary>
public interface ILayoutController
{
    /// <summary>Bottom-up: work out the sizes this object asks for (children are done first).</summary>
    void CalculateLayout();
    /// <summary>Top-down: apply sizes and positions.</summary>
    void ApplyLayout();
}
