namespace Utils;

/// <summary>Spins its object about one of its own axes on scaled time.</summary>
public class Rotate : Behaviour
{
    public RotationAxis axis = RotationAxis.Y;
    public float rotationSpeed = 50f;

    protected override void Update()
    {
        var v = axis switch
        {
            RotationAxis.X => Vector3.UnitX,
            RotationAxis.Y => Vector3.UnitY,
            RotationAxis.Z => Vector3.UnitZ,
            _ => Vector3.Zero,
        };
        if (v == Vector3.Zero) return;
        Transform.Rotate(v, rotationSpeed * Time.DeltaTime, Space.Self);
    }
}
