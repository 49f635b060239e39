using System.Numerics;
using Morrowfen.Engine;

namespace QuarnRender.Runtime.Components;

/// <summary>
/// The camera standing for the directional light: it draws the shadow map. With <see cref="FitToView"/> the
/// pipeline moves it along its own axes and sizes it before each shadow pass, so its square covers the ground
/// (and whatever stands on it up to <see cref="FitHeight"/>) that the game camera being drawn sees, at any
/// window size and wherever that camera was placed; its direction never changes.
/// </summary>
public sealed class QuarnRenderLightCamera : QuarnRenderCameraBase
{
    [SerializeField] private bool overrideShadowRes;
    [SerializeField] private QuarnRenderPipelineConfig.ShadowsMode overrideShadowsMode = QuarnRenderPipelineConfig.ShadowsMode.High;
    [SerializeField] private bool fitToView;
    /// <summary>The ground's height and the tallest thing above it that casts or takes a shadow.</summary>
    [SerializeField] private float fitGround;
    [SerializeField] private float fitHeight = 7f;

    // Extents are rounded up to this step and the centre kept on the map's texel grid, so a shaking or
    // slowly moving camera does not make shadow edges crawl.
    private const float SizeStep = 1f;
    private const float CasterReach = 20f;

    private readonly Vector3[] _points = new Vector3[8];

    public bool OverrideShadowRes { get => overrideShadowRes; set => overrideShadowRes = value; }
    public QuarnRenderPipelineConfig.ShadowsMode OverrideShadowsMode { get => overrideShadowsMode; set => overrideShadowsMode = value; }
    public bool FitToView { get => fitToView; set => fitToView = value; }
    public float FitGround { get => fitGround; set => fitGround = value; }
    public float FitHeight { get => fitHeight; set => fitHeight = Math.Max(0f, value); }

    /// <summary>
    /// Places and sizes this orthographic camera so the ground <paramref name="viewer"/> sees, from
    /// <see cref="FitGround"/> to <see cref="FitHeight"/> above it, falls inside its square map of
    /// <paramref name="mapSize"/> texels, with room toward the light for the casters over it.
    /// </summary>
    public void FitTo(Camera viewer, int mapSize)
    {
        var light = Cam;
        if (light is null) return;
        var n = 0;
        foreach (var h in new[] { fitGround, fitGround + fitHeight })
            for (var corner = 0; corner < 4; corner++)
                _points[n++] = OnPlane(viewer.ViewportPointToRay(new Vector3(corner & 1, corner >> 1, 0)), h, viewer.FarClipPlane);

        var t = light.Transform;
        Vector3 right = t.Right, up = t.Up, forward = t.Forward;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        foreach (var p in _points)
        {
            float x = Vector3.Dot(p, right), y = Vector3.Dot(p, up), z = Vector3.Dot(p, forward);
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            z0 = MathF.Min(z0, z); z1 = MathF.Max(z1, z);
        }
        var half = MathF.Ceiling((MathF.Max(x1 - x0, y1 - y0) * 0.5f + 1f) / SizeStep) * SizeStep;
        var texel = 2f * half / Math.Max(1, mapSize);
        var cx = MathF.Round((x0 + x1) * 0.5f / texel) * texel;
        var cy = MathF.Round((y0 + y1) * 0.5f / texel) * texel;
        var near = z0 - CasterReach;
        light.Orthographic = true;
        light.OrthographicSize = half;
        light.NearClipPlane = 0.5f;
        light.FarClipPlane = z1 - near + 1f;
        t.Position = right * cx + up * cy + forward * (near - 0.5f);
    }

    /// <summary>Where the ray meets the plane y = <paramref name="h"/>, or the point over it at the viewer's far plane.</summary>
    private static Vector3 OnPlane(Ray ray, float h, float far)
    {
        var dy = ray.Direction.Y;
        var along = dy < -1e-4f ? (h - ray.Origin.Y) / dy : float.PositiveInfinity;
        if (along < 0f) along = 0f;
        if (along > far) along = far;
        var p = ray.Origin + ray.Direction * along;
        return new Vector3(p.X, h, p.Z);
    }
}
