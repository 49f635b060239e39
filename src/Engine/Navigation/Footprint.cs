/*
 * Models a shape on the ground plane and answers signed-distance and nearest-point questions about
 * it. Circle, Capsule and Hull build a value with its bounding box, and Kind then decides which
 * fields the queries read. Circles and capsules are treated as a core point or segment widened by
 * Radius, polygons edge by edge. NavGrid calls Distance while rasterising cells and, behind the
 * cheaper MayReach box test, in its exact ground and obstacle checks.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A collider's shadow on the ground plane, in (x, z): a circle, a capsule (segment with a radius) or a convex
/// polygon of at most eight corners in counter-clockwise order.
/// </summary>
internal struct Footprint
{
    public enum Shape : byte { Circle, Capsule, Polygon }

    public Shape Kind;
    /// <summary>
    /// Core of a circle (both equal its centre) or capsule (segment ends); polygons leave them at
    /// zero. The Y component holds world z.
    /// </summary>
    public Vector2 A, B;
    public float Radius;
    /// <summary>
    /// Bounds of the whole shape, radius included, so box tests need no further widening for it.
    /// </summary>
    public Vector2 Min, Max;
    private Corners _corners;
    public int CornerCount;

    /// <summary>
    /// Keeps the corners inside the struct, so copying a Footprint copies them and no array is
    /// allocated. The length must match the cap on CornerCount in Hull.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(8)]
    private struct Corners
    {
        private Vector2 _e;
    }

    public static Footprint Circle(Vector2 c, float r)
    {
        var f = new Footprint { Kind = Shape.Circle, A = c, B = c, Radius = r };
        f.Min = c - new Vector2(r);
        f.Max = c + new Vector2(r);
        return f;
    }

    public static Footprint Capsule(Vector2 a, Vector2 b, float r)
    {
        var f = new Footprint { Kind = Shape.Capsule, A = a, B = b, Radius = r };
        f.Min = Vector2.Min(a, b) - new Vector2(r);
        f.Max = Vector2.Max(a, b) + new Vector2(r);
        return f;
    }

    /// <summary>The convex hull of the given points (monotone chain).</summary>
    public static Footprint Hull(ReadOnlySpan<Vector2> points)
    {
        Span<Vector2> p = stackalloc Vector2[points.Length];
        points.CopyTo(p);
        // Insertion sort: at most eight points.
        for (var i = 1; i < p.Length; i++)
        {
            var v = p[i];
            var j = i - 1;
            while (j >= 0 && (p[j].X > v.X || (p[j].X == v.X && p[j].Y > v.Y))) { p[j + 1] = p[j]; j--; }
            p[j + 1] = v;
        }
        // Both chains share this buffer before the repeated start is dropped, hence twice the
        // point count.
        Span<Vector2> hull = stackalloc Vector2[p.Length * 2];
        var k = 0;
        for (var i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p[i]) <= 1e-9f) k--;
            hull[k++] = p[i];
        }
        // The upper chain walks back over the sorted points; the lower bound stops it from popping
        // the finished lower chain.
        for (int i = p.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p[i]) <= 1e-9f) k--;
            hull[k++] = p[i];
        }
        // The upper chain ends by pushing the first point again, so that copy is dropped: a square
        // leaves k at 5 and gets 4 corners. A single point has no copy, and Max keeps it.
        k = Math.Max(1, k - 1);
        var f = new Footprint { Kind = Shape.Polygon, CornerCount = Math.Min(k, 8) };
        f.Min = new Vector2(float.MaxValue);
        f.Max = new Vector2(float.MinValue);
        for (var i = 0; i < f.CornerCount; i++)
        {
            f._corners[i] = hull[i];
            f.Min = Vector2.Min(f.Min, hull[i]);
            f.Max = Vector2.Max(f.Max, hull[i]);
        }
        return f;
    }

    /// <summary>
    /// Positive when b lies left of the line from o to a: (0,0), (1,0), (0,1) gives 1. Zero means
    /// collinear.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    public readonly Vector2 Corner(int i) => _corners[i];

    /// <summary>
    /// Box test only: false proves p is farther than margin, true still needs Distance.
    /// </summary>
    public readonly bool MayReach(Vector2 p, float margin) =>
        p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin;

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // A segment of almost no length would divide by zero below; either end serves as the
        // answer.
        if (len < 1e-18f) return a;
        return a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
    }

    /// <summary>Signed distance from the outline: negative inside.</summary>
    public readonly float Distance(Vector2 p)
    {
        switch (Kind)
        {
            case Shape.Circle: return Vector2.Distance(p, A) - Radius;
            case Shape.Capsule: return Vector2.Distance(p, ClosestOnSegment(p, A, B)) - Radius;
        }
        // A point or line has no interior, so this distance is never negative.
        if (CornerCount < 3) return CornerCount == 0 ? float.MaxValue : Vector2.Distance(p, ClosestOnSegment(p, _corners[0], _corners[Math.Max(0, CornerCount - 1)]));
        var inside = true;
        var best = float.MaxValue;
        for (var i = 0; i < CornerCount; i++)
        {
            var a = _corners[i];
            var b = _corners[(i + 1) % CornerCount];
            // The interior is left of every counter-clockwise edge, so one edge with p on its
            // right puts p outside.
            if (Cross(a, b, p) < 0) inside = false;
            var d = Vector2.DistanceSquared(p, ClosestOnSegment(p, a, b));
            if (d < best) best = d;
        }
        best = MathF.Sqrt(best);
        return inside ? -best : best;
    }

    /// <summary>The nearest point whose signed distance is <paramref name="gap"/> (just outside by gap), for a point closer than that.</summary>
    public readonly Vector2 PushOut(Vector2 p, float gap)
    {
        switch (Kind)
        {
            case Shape.Circle:
            case Shape.Capsule:
            {
                var q = Kind == Shape.Circle ? A : ClosestOnSegment(p, A, B);
                var v = p - q;
                var l = v.Length();
                // A point on the core has no direction of its own to leave by.
                var dir = l > 1e-9f ? v / l : FallbackOutward(q);
                return q + dir * (Radius + gap);
            }
        }
        var bestD = float.MaxValue;
        var bestQ = p;
        var bestN = Vector2.UnitX;
        var inside = true;
        for (var i = 0; i < CornerCount; i++)
        {
            var a = _corners[i];
            var b = _corners[(i + 1) % CornerCount];
            if (Cross(a, b, p) < 0) inside = false;
            var q = ClosestOnSegment(p, a, b);
            var d = Vector2.DistanceSquared(p, q);
            if (d < bestD)
            {
                bestD = d;
                bestQ = q;
                var e = b - a;
                var el = e.Length();
                bestN = el > 1e-9f ? new Vector2(e.Y, -e.X) / el : Vector2.UnitX; // outward for counter-clockwise corners
            }
        }
        // From outside, p moves along its own line to the outline, which rounds corners. From
        // inside that line points inward, so the edge normal is used: in a unit square, (0.9, 0.5)
        // with gap 0.1 goes to (1.1, 0.5).
        if (!inside && bestD > 1e-18f) return bestQ + Vector2.Normalize(p - bestQ) * gap;
        return bestQ + bestN * gap;
    }

    /// <summary>
    /// Perpendicular to the capsule's axis, since leaving along the axis could end inside it.
    /// </summary>
    private readonly Vector2 FallbackOutward(Vector2 q)
    {
        if (Kind == Shape.Capsule)
        {
            var ab = B - A;
            var l = ab.Length();
            if (l > 1e-9f) return new Vector2(ab.Y, -ab.X) / l;
        }
        return Vector2.UnitX;
    }

    /// <summary>The nearest point at least <paramref name="inset"/> inside the outline (for keeping walkers on the ground).</summary>
    public readonly Vector2 PullIn(Vector2 p, float inset)
    {
        switch (Kind)
        {
            case Shape.Circle:
            case Shape.Capsule:
            {
                var q = Kind == Shape.Circle ? A : ClosestOnSegment(p, A, B);
                var v = p - q;
                var l = v.Length();
                // An inset larger than the radius shrinks the allowed area to the core itself
                // instead of going negative.
                var reach = MathF.Max(Radius - inset, 0f);
                return l <= reach || l < 1e-9f ? p : q + v / l * reach;
            }
        }
        // Outside a convex polygon: the nearest outline point, nudged toward the centroid.
        var best = float.MaxValue;
        var bestQ = p;
        for (var i = 0; i < CornerCount; i++)
        {
            var q = ClosestOnSegment(p, _corners[i], _corners[(i + 1) % CornerCount]);
            var d = Vector2.DistanceSquared(p, q);
            if (d < best) { best = d; bestQ = q; }
        }
        // The corner average lies within the convex outline, so a step toward it cannot leave the
        // polygon.
        var centroid = Vector2.Zero;
        for (var i = 0; i < CornerCount; i++) centroid += _corners[i];
        centroid /= Math.Max(1, CornerCount);
        var toC = centroid - bestQ;
        var tl = toC.Length();
        // Min stops the step at the centroid: with inset 0.5 and the centroid 0.3 away, it moves
        // 0.3.
        return tl > 1e-9f ? bestQ + toC / tl * MathF.Min(inset, tl) : bestQ;
    }
}
