namespace Utils;

/// <summary>Distances and directions on the game's ground plane (x–z).</summary>
public static class VectorUtils
{
    public static Vector2 XZ(this Vector3 p) => new(p.X, p.Z);

    public static float FastXZSqrDist(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static float FastXZDist(Vector3 a, Vector3 b) => MathF.Sqrt(FastXZSqrDist(a, b));

    public static float FastXYZSqrDist(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    public static float FastXYZDist(Vector3 a, Vector3 b) => MathF.Sqrt(FastXYZSqrDist(a, b));

    /// <summary>A unit direction on the ground, uniform in angle, from the engine's global random source.</summary>
    public static Vector3 GetRandomDirection()
    {
        var angle = Random.Range(0f, 2f * MathF.PI);
        return EngineMath.NormalizeSafe(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)));
    }

    /// <summary>A ray along the normalised direction; a direction of (near) zero length stays zero.</summary>
    public static Ray ToRay(Vector3 origin, Vector3 direction) => new(origin, EngineMath.NormalizeSafe(direction));
}
