using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Marks an object (and its children) as an obstacle: its colliders' ground footprints are cut from the walkable area.</summary>
public sealed class NavObstacle : Behaviour
{
    protected override void OnEnable() => NavWorld.Current.MarkersChanged(+1);
    protected override void OnDisable()
    {
        if (GameLoop.HasCurrent) NavWorld.Current.MarkersChanged(-1);
    }
}
