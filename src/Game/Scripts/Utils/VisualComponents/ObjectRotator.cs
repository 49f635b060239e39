namespace Utils;

/// <summary>Faces its object, on the ground plane, away from the point <see cref="distance"/> off it.</summary>
public class ObjectRotator : Behaviour
{
    public Vector3 distance;

    protected override void LateUpdate()
    {
        var dir = new Vector3(-distance.X, 0f, -distance.Z);
        if (dir.LengthSquared() < 1e-10f) return;
        Transform.Rotation = EngineMath.LookRotation(dir, Vector3.UnitY);
    }
}
