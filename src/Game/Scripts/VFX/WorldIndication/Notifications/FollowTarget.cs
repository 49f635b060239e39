using System.Numerics;

namespace VFX.WorldIndication;

/// <summary>Keeps its object at a target transform plus an offset, after the target moved.</summary>
public class FollowTarget : Behaviour
{
    public Transform? target;
    public Vector3 offset;

    public void Follow(Transform t, Vector3 withOffset)
    {
        target = t;
        offset = withOffset;
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (target.Exists()) Transform.Position = target!.Position + offset;
    }
}
