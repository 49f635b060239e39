using Level.Data;
using Units;

namespace Level;

/// <summary>
/// Places the level camera so that every tower of the level body stands in the free band of the screen: below
/// the lowest edge of the <see cref="above"/> rectangles (the top bar) and above the highest edge of the
/// <see cref="below"/> ones (the card bar and what sits on it), at any window size. The camera keeps its
/// rotation and field of view; only its place changes, and only when the screen, the interface or the
/// level body did.
/// </summary>
public class LevelCameraFraming : Behaviour
{
    [SerializeField] private List<RectTransform> above = [];
    [SerializeField] private List<RectTransform> below = [];
    /// <summary>Space kept free inside the band, as a fraction of the screen's height (and width at the sides).</summary>
    [SerializeField] private float margin = 0.025f;

    private readonly List<Vector3> _points = [];
    private LevelTemplate? _body;
    private (int W, int H, float Top, float Bottom, int Points) _framed;
    private readonly Vector3[] _corners = new Vector3[4];

    internal List<RectTransform> Above => above;
    internal List<RectTransform> Below => below;

    /// <summary>The free band in viewport units (0 bottom .. 1 top) the towers are fitted into.</summary>
    public (float Bottom, float Top) Band()
    {
        float h = Math.Max(1, Screen.Height);
        var top = 1f;
        var bottom = 0f;
        foreach (var r in above)
        {
            if (!r.Exists() || !r.SceneObject.ActiveInHierarchy) continue;
            r.GetWorldCorners(_corners);
            top = MathF.Min(top, MinY(_corners) / h);
        }
        foreach (var r in below)
        {
            if (!r.Exists() || !r.SceneObject.ActiveInHierarchy) continue;
            r.GetWorldCorners(_corners);
            bottom = MathF.Max(bottom, MaxY(_corners) / h);
        }
        // An interface taller than the screen would leave no band; then the whole screen is used.
        return top - bottom < 0.1f ? (0f, 1f) : (bottom, top);
    }

    protected override void LateUpdate() => Frame();

    /// <summary>Fits the camera now when anything it depends on changed.</summary>
    public void Frame()
    {
        if (!_body.Exists())
        {
            _body = SceneQueries.FindObjectOfType<LevelTemplate>();
            _points.Clear();
            if (!_body.Exists()) return;
        }
        if (_points.Count == 0) CollectTowerPoints(_body!.SceneObject, _points);
        if (_points.Count == 0) return;
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var (bottom, top) = Band();
        var state = (Screen.Width, Screen.Height, top, bottom, _points.Count);
        if (state == _framed) return;
        _framed = state;
        Transform.Position = Fit(camera, _points, bottom + margin, top - margin, margin);
    }

    /// <summary>Corners of every tower's drawn bounds and the places of its parts (health bar, title).</summary>
    internal static void CollectTowerPoints(SceneObject body, List<Vector3> points)
    {
        foreach (var tower in body.GetComponentsInChildren<TowerUnit>(includeInactive: false))
        {
            var bounds = new Bounds(tower.Transform.Position, Vector3.Zero);
            foreach (var r in tower.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: false))
                if (r is MeshRenderer && r.Enabled && r.LocalBounds.Extents != Vector3.Zero) bounds.Encapsulate(r.Bounds);
            foreach (var t in tower.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true)) bounds.Encapsulate(t.Position);
            Vector3 min = bounds.Min, max = bounds.Max;
            for (var i = 0; i < 8; i++)
                points.Add(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
        }
    }

    /// <summary>
    /// The nearest camera place (along its view direction, centred on the points) from which every point falls
    /// within <paramref name="bottom"/>..<paramref name="top"/> of the viewport's height and inside its sides.
    /// </summary>
    internal static Vector3 Fit(Camera camera, IReadOnlyList<Vector3> points, float bottom, float top, float side)
    {
        var rotation = camera.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) / 2f;
        var size = (max - min).Length() + 1f;
        var projection = camera.ProjectionMatrix;

        // Viewport extents of the points seen from `at`; false when a point is behind the near plane.
        bool Extents(Vector3 at, out float yMin, out float yMax, out float xMin, out float xMax)
        {
            var view = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at);
            Matrix4x4.Invert(view, out var worldToCamera);
            var vp = worldToCamera * projection;
            yMin = xMin = float.MaxValue;
            yMax = xMax = float.MinValue;
            foreach (var p in points)
            {
                var clip = Vector4.Transform(new Vector4(p, 1), vp);
                if (clip.W < camera.NearClipPlane) return false;
                float x = clip.X / clip.W * 0.5f + 0.5f, y = clip.Y / clip.W * 0.5f + 0.5f;
                yMin = MathF.Min(yMin, y);
                yMax = MathF.Max(yMax, y);
                xMin = MathF.Min(xMin, x);
                xMax = MathF.Max(xMax, x);
            }
            return true;
        }

        // At one distance, slide the camera along the ground's depth until the points sit in the band's middle.
        Vector3 Centred(float distance)
        {
            var ground = new Vector3(forward.X, 0, forward.Z);
            ground = ground.LengthSquared() > 1e-6f ? Vector3.Normalize(ground) : Vector3.UnitZ;
            float lo = -size * 4, hi = size * 4;
            var at = centre - forward * distance;
            for (var i = 0; i < 40; i++)
            {
                var mid = (lo + hi) / 2f;
                at = centre - forward * distance + ground * mid;
                if (!Extents(at, out var y0, out var y1, out _, out _)) { hi = mid; continue; }
                // Moving forward lowers everything on screen.
                if ((y0 + y1) / 2f > (bottom + top) / 2f) lo = mid;
                else hi = mid;
            }
            return at;
        }

        bool Fits(Vector3 at) =>
            Extents(at, out var y0, out var y1, out var x0, out var x1) && y0 >= bottom && y1 <= top && x0 >= side && x1 <= 1f - side;

        float near = 0.5f, far = size * 20f;
        if (!Fits(Centred(far))) return Centred(far);
        for (var i = 0; i < 40; i++)
        {
            var mid = (near + far) / 2f;
            if (Fits(Centred(mid))) far = mid;
            else near = mid;
        }
        return Centred(far);
    }

    private static float MinY(Vector3[] c) => MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
    private static float MaxY(Vector3[] c) => MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
}
