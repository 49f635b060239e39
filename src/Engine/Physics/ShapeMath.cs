using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Exact ray and swept-sphere tests against the primitive shapes. Directions are unit length.</summary>
internal static class ShapeMath
{
    public static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    public static Vector3 With(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    public static Vector3 Normalize(Vector3 v, Vector3 fallback)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : fallback;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        if (len < 1e-18f) return a;
        var s = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * s;
    }

    /// <summary>First entry of a ray into a sphere; false when the ray starts inside or misses.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        var cc = m.LengthSquared() - r * r;
        if (cc <= 0) return false;
        var b = Vector3.Dot(m, d);
        if (b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>First entry of a ray that starts outside into the capsule round segment ab.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        var best = float.PositiveInfinity;
        if (RaySphere(o, d, a, r, out var ta)) best = ta;
        if (RaySphere(o, d, b, r, out var tb) && tb < best) best = tb;
        var ab = b - a;
        var len = ab.Length();
        if (len > 1e-9f)
        {
            var u = ab / len;
            var m = o - a;
            var dp = d - u * Vector3.Dot(d, u);
            var mp = m - u * Vector3.Dot(m, u);
            var qa = dp.LengthSquared();
            if (qa > 1e-12f)
            {
                var qb = Vector3.Dot(mp, dp);
                var qc = mp.LengthSquared() - r * r;
                var disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0 && tc < best)
                    {
                        var s = Vector3.Dot(o + d * tc - a, u);
                        if (s >= 0 && s <= len) best = tc;
                    }
                }
            }
        }
        t = best;
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>Slab test of a ray against the box [-e, e]; t is 0 when the origin is inside. axis = the entry face.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 e, float maxDistance, out float t, out int axis)
    {
        var tmin = 0f;
        var tmax = maxDistance;
        axis = 0;
        t = 0;
        for (var i = 0; i < 3; i++)
        {
            var oi = Get(o, i);
            var di = Get(d, i);
            var ei = Get(e, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (-ei - oi) * inv;
            var t2 = (ei - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }

    /// <summary>
    /// A sphere of radius r swept along a ray against the box [-e, e]: the ray against the box grown by r, then the
    /// rounded edges and corners as capsules where the entry point lies outside two or three of the box's slabs.
    /// </summary>
    public static bool SphereCastAabb(Vector3 o, Vector3 d, Vector3 e, float r, float maxDistance, out float t)
    {
        if (!RayAabb(o, d, e + new Vector3(r), maxDistance, out t, out _)) return false;
        var p = o + d * t;
        var outside = 0;
        var corner = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var pi = Get(p, i);
            var ei = Get(e, i);
            if (pi < -ei) { outside++; corner = With(corner, i, -ei); }
            else if (pi > ei) { outside++; corner = With(corner, i, ei); }
        }
        if (outside <= 1) return true;

        var best = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var pi = Get(p, i);
            var ei = Get(e, i);
            var inside = pi >= -ei && pi <= ei;
            // In an edge region only the edge along the inside axis counts; at a corner all three edges do.
            if (outside == 2 && !inside) continue;
            var a = With(corner, i, -ei);
            var b = With(corner, i, ei);
            if (RayCapsuleFromAnywhere(o, d, a, b, r, out var tc) && tc < best) best = tc;
        }
        t = best;
        return best <= maxDistance;
    }

    private static bool RayCapsuleFromAnywhere(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r)
        {
            t = 0;
            return true;
        }
        return RayCapsule(o, d, a, b, r, out t);
    }
}
