/*
 * Breaks a flat x–z circle and a three-axis cross into straight lines and hands each to the
 * current loop's record, which stamps its expiry and ignores it outside the editor and development
 * builds.
 */
namespace Utils;

/// <summary>Debug shapes drawn as lines into the loop's <see cref="DebugLines"/> record.</summary>
public static class DebugDrawer
{
    public static void DrawCircle(Vector3 center, float radius, float duration, int segments, Color? overrideColor = null)
    {
        // With 0 the step would be infinite, and 0 times infinity makes the first point NaN.
        if (segments < 1)
        {
            Log.Warning($"DebugDrawer.DrawCircle needs at least 1 segment, got {segments}; nothing drawn.");
            return;
        }
        var color = overrideColor ?? new Color(1f, 0f, 0f, 1f);
        var lines = DebugLines.Current;
        var step = 360f / segments * EngineMath.Deg2Rad;
        var first = Vector3.Zero;
        var previous = Vector3.Zero;
        // The bound is inclusive: 4 segments visit 0, 90, 180, 270 and 360 degrees, drawing four
        // chords since the first pass only stores the start.
        for (var i = 0; i <= segments; i++)
        {
            var angle = i * step;
            var point = new Vector3(center.X + MathF.Cos(angle) * radius, center.Y, center.Z + MathF.Sin(angle) * radius);
            if (i == 0) first = point;
            else lines.DrawLine(previous, point, color, duration);
            previous = point;
        }
        // The last point is a full turn on, so this only closes a rounding gap.
        lines.DrawLine(previous, first, color, duration);
    }

    public static void DrawPoint(Vector3 worldPos, float radius, float seconds, Color color)
    {
        var lines = DebugLines.Current;
        // Six rays leave the centre, so each axis spans twice the radius.
        lines.DrawRay(worldPos, Vector3.UnitY * radius, color, seconds);
        lines.DrawRay(worldPos, -Vector3.UnitY * radius, color, seconds);
        lines.DrawRay(worldPos, -Vector3.UnitX * radius, color, seconds);
        lines.DrawRay(worldPos, Vector3.UnitX * radius, color, seconds);
        lines.DrawRay(worldPos, Vector3.UnitZ * radius, color, seconds);
        lines.DrawRay(worldPos, -Vector3.UnitZ * radius, color, seconds);
    }
}
