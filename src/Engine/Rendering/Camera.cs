using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A view into the scene. Camera space is the engine's: +X right, +Y up, +Z forward. Screen points are in
/// window pixels with the origin at the bottom left; viewport points are 0..1 over the same area.
/// Matrices are in System.Numerics row-vector order (a point is transformed as p × M).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private CameraClearFlags _clearFlags = CameraClearFlags.SolidColor;
    [SerializeField] private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private bool _orthographic;
    [SerializeField] private float _orthographicSize = 5f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private float _depth;
    [SerializeField] private int _cullingMask = ~0;
    [SerializeField] private bool _allowMsaa = true;
    [SerializeField] private CameraType _cameraType = CameraType.Game;
    private float? _aspect;

    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 0.01f, 179f); }
    public bool Orthographic { get => _orthographic; set => _orthographic = value; }
    /// <summary>Half the vertical size of the view in world units, when orthographic.</summary>
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }
    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }
    /// <summary>Cameras draw in rising depth order.</summary>
    public float Depth { get => _depth; set => _depth = value; }
    public LayerMask CullingMask { get => _cullingMask; set => _cullingMask = value; }
    public bool AllowMsaa { get => _allowMsaa; set => _allowMsaa = value; }
    public CameraType CameraType { get => _cameraType; set => _cameraType = value; }

    /// <summary>Width over height; the pixel size's ratio unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => _aspect = value > 0 && float.IsFinite(value) ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Size of the image the camera draws: the window scaled by the quality settings' render scale.</summary>
    public int PixelWidth => QualitySettings.ScaledSize(Screen.Width, QualitySettings.RenderScale.X);
    public int PixelHeight => QualitySettings.ScaledSize(Screen.Height, QualitySettings.RenderScale.Y);

    /// <summary>The enabled camera tagged "MainCamera" that became enabled first, or null.</summary>
    public static Camera? Main
    {
        get
        {
            if (!GameLoop.HasCurrent) return null;
            foreach (var c in RenderState.Current.Cameras)
                if (c.SceneObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, in drawing order (depth, then the order they were enabled).</summary>
    public static Camera[] AllCameras => GameLoop.HasCurrent ? RenderState.Current.SortedCameras().ToArray() : Array.Empty<Camera>();

    protected override void OnEnable() => RenderState.Current.Cameras.Add(this);
    protected override void OnDisable() => RenderState.Current.Cameras.Remove(this);

    // ---- matrices ----

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World to camera space (scale of the camera object ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix => Matrix4x4.Invert(CameraToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// Camera space to clip space: x and y to -1..1, depth from -1 at the near plane to 1 at the far plane,
    /// w = camera-space z for a perspective camera.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = _nearClipPlane, f = _farClipPlane, a = Aspect;
            if (_orthographic)
            {
                var s = Math.Max(1e-6f, _orthographicSize);
                return new Matrix4x4(
                    1f / (s * a), 0, 0, 0,
                    0, 1f / s, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var y = 1f / MathF.Tan(_fieldOfView * EngineMath.Deg2Rad * 0.5f);
            return new Matrix4x4(
                y / a, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    // ---- points and rays ----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjectionMatrix);
        var w = Math.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var viewZ = Vector3.Transform(world, WorldToCameraMatrix).Z;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, viewZ);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(Screen.Width > 0 ? screen.X / Screen.Width : 0, Screen.Height > 0 ? screen.Y / Screen.Height : 0, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    /// <summary>A ray from the near plane through a viewport point (0..1, origin bottom left).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        Vector3 origin, dir;
        if (_orthographic)
        {
            origin = new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, _nearClipPlane);
            dir = Vector3.UnitZ;
        }
        else
        {
            var t = MathF.Tan(_fieldOfView * EngineMath.Deg2Rad * 0.5f);
            dir = new Vector3(nx * t * Aspect, ny * t, 1f);
            origin = dir * _nearClipPlane;
        }
        var toWorld = CameraToWorldMatrix;
        return new Ray(Vector3.Transform(origin, toWorld), Vector3.TransformNormal(dir, toWorld));
    }

    /// <summary>A ray from the near plane through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>The world point at a screen point and a camera-space depth (z).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        var forward = Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        if (Math.Abs(along) < 1e-9f) return ray.Origin;
        var t = (screen.Z - _nearClipPlane) / along;
        return ray.Origin + ray.Direction * t;
    }

    // ---- culling ----

    /// <summary>False when the camera cannot draw (no pixels, a broken clip range or field of view).</summary>
    public bool TryGetCullingParameters(out ScriptableCullingParameters parameters)
    {
        parameters = default;
        if (!IsActiveAndEnabled || PixelWidth <= 0 || PixelHeight <= 0) return false;
        if (!(_farClipPlane > _nearClipPlane) || (!_orthographic && _nearClipPlane <= 0) || !float.IsFinite(_farClipPlane)) return false;
        if (_orthographic && !(_orthographicSize > 0)) return false;
        parameters = new ScriptableCullingParameters(this, ViewProjectionMatrix, _cullingMask, Transform.Position);
        return true;
    }
}
