using System.Numerics;

namespace VFX.WorldIndication;

/// <summary>
/// Keeps its object at a target transform plus an offset, after the target moved; stops (disables itself) once
/// the token it follows under is cancelled.
/// </summary>
public class FollowTarget : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    // Watched rather than registered on: a registration on a new token would allocate at every showing.
    private CancellationToken _until;

    public void Follow(Transform t, Vector3 withOffset, CancellationToken until = default)
    {
        target = t;
        offset = withOffset;
        _until = until;
        Place();
    }

    protected override void LateUpdate()
    {
        if (_until.IsCancellationRequested)
        {
            Enabled = false;
            return;
        }
        Place();
    }

    private void Place()
    {
        if (target.Exists()) Transform.Position = target!.Position + offset;
    }
}
