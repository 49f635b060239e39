namespace Utils;

/// <summary>Launch velocities for lobbed shells and jumps.</summary>
public static class BallisticsUtils
{
    /// <summary>Speed step used when the ground point is out of reach at the asked speed.</summary>
    public const float OutOfReachSpeedStep = 2f;

    /// <summary>
    /// The high (lobbed) launch velocity that lands on the ground point below <paramref name="targetPoint"/>: the
    /// target's height is not used, the shell falls the launch point's height. Out of reach, the speed is raised
    /// in steps of 2 until the point can be reached. A target straight below or above the launch point is thrown
    /// straight up; a gravity of 0 or less flies straight at the ground point.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 launchPoint, Vector3 targetPoint, float velocity, float gravity)
    {
        var dx = targetPoint.X - launchPoint.X;
        var dz = targetPoint.Z - launchPoint.Z;
        var d = MathF.Sqrt(dx * dx + dz * dz);
        var v = velocity;
        if (!(gravity > 0f))
        {
            // No fall to lob against: aim the speed at the ground point.
            var dir = EngineMath.NormalizeSafe(new Vector3(dx, -launchPoint.Y, dz));
            return dir * MathF.Abs(v);
        }
        if (d <= 1e-5f) return new Vector3(0f, MathF.Abs(v), 0f);
        if (!(v > 0f)) v = OutOfReachSpeedStep;
        var g = gravity;
        var disc = Discriminant(v, g, d, launchPoint.Y);
        // The discriminant rises with v⁴, so the loop ends for every finite distance.
        while (disc < 0f)
        {
            v += OutOfReachSpeedStep;
            disc = Discriminant(v, g, d, launchPoint.Y);
        }
        var tan = (v * v + MathF.Sqrt(disc)) / (g * d);
        var theta = MathF.Atan(tan);
        var horizontal = v * MathF.Cos(theta);
        return new Vector3(dx / d * horizontal, v * MathF.Sin(theta), dz / d * horizontal);
    }

    private static float Discriminant(float v, float g, float d, float height)
    {
        var v2 = v * v;
        return v2 * v2 - g * (g * d * d - 2f * height * v2);
    }

    /// <summary>
    /// The velocity of a jump that covers <paramref name="archDistance"/> along the ground by the time it reaches
    /// its apex <paramref name="archHeight"/> above the start.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 launchDirection, float archDistance, float archHeight, float gravity)
    {
        var n = launchDirection.Length() > 1e-5f ? Vector3.Normalize(launchDirection) : Vector3.Zero;
        if (!(gravity > 0f) || !(archHeight > 0f)) return n * archDistance;
        var t = MathF.Sqrt(2f * archHeight / gravity);
        return n * (archDistance / t) + Vector3.UnitY * MathF.Sqrt(2f * gravity * archHeight);
    }
}
