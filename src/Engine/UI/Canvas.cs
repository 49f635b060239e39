using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A screen-space canvas: the root of a UI tree, drawn over the 3D scene after the cameras. Canvases draw in
/// ascending <see cref="SortingOrder"/> (then in the order they were enabled); within one, children draw after
/// their parents and later siblings over earlier ones.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] private int sortingOrder;

    internal long EnableSequence;

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Screen pixels per canvas unit, from the scaler (1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas on '{Name}' needs a RectTransform.");

    /// <summary>True for a canvas that is not inside another one; nested canvases draw as part of their root.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    protected override void Awake()
    {
        if (Transform is not Morrowfen.Engine.RectTransform) SceneObject.AddComponent<Morrowfen.Engine.RectTransform>();
    }

    protected override void OnEnable() => UiSystem.Current.Register(this);
    protected override void OnDisable() => UiSystem.Current.Unregister(this);

    /// <summary>Sizes the root rectangle to the screen in canvas units and scales it back to pixels.</summary>
    internal void FitToScreen(Vector2 screen)
    {
        var scaler = GetComponent<CanvasScaler>();
        var s = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(screen) : 1f;
        if (!(s > 0f) || float.IsInfinity(s)) s = 1f;
        ScaleFactor = s;
        var rt = RectTransform;
        if (rt.Parent is RectTransform) return;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = screen / s;
        if (rt.Parent is null)
        {
            rt.AnchoredPosition = Vector2.Zero;
            var scale = new Vector3(s, s, 1f);
            if (rt.LocalScale != scale) rt.LocalScale = scale;
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
            return;
        }
        // Under a plain transform (an app root): screen space all the same, whatever the parent's placement.
        if (rt.Position.LengthSquared() > 1e-8f) rt.Position = Vector3.Zero;
        if (MathF.Abs(Quaternion.Dot(rt.Rotation, Quaternion.Identity)) < 0.999999f) rt.Rotation = Quaternion.Identity;
        var ps = rt.Parent.LossyScale;
        var local = new Vector3(s / NonZero(ps.X), s / NonZero(ps.Y), 1f / NonZero(ps.Z));
        if (Vector3.DistanceSquared(rt.LocalScale, local) > 1e-10f) rt.LocalScale = local;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a canvas so a layout made for the reference resolution fits the window.</summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private Vector2 referenceResolution = new(720f, 1280f);
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private float scaleFactor = 1f;

    public CanvasScaleMode ScaleMode { get => scaleMode; set => scaleMode = value; }
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    /// <summary>0 matches the width, 1 the height, values between blend the two (in log space).</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    /// <summary>The fixed factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        // Blending the logs keeps 50/50 matching symmetric: twice as wide and half as tall gives 1.
        var w = MathF.Log2(screen.X / referenceResolution.X);
        var h = MathF.Log2(screen.Y / referenceResolution.Y);
        var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * m);
    }
}

/// <summary>Fades a subtree and controls whether it takes input.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>When false, nothing below is hit by pointer raycasts (it lets the pointer through).</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>False when an enabled group above (or on) <paramref name="t"/> lets raycasts through.</summary>
    public static bool BlocksRaycastsAt(Transform t)
    {
        for (Transform? cur = t; cur is not null; cur = cur.Parent)
        {
            var comps = cur.SceneObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.blocksRaycasts) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            }
            if (stop) return true;
        }
        return true;
    }

    /// <summary>True when every enabled group above (and on) <paramref name="t"/> allows interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? cur = t; cur is not null; cur = cur.Parent)
        {
            var so = cur.SceneObject;
            var comps = so.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            }
            if (stop) return true;
        }
        return true;
    }
}

/// <summary>Clips everything below it to its rectangle, for drawing and for pointer hits (scroll viewports).</summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The rectangle on screen (axis-aligned bounds of the world corners).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            ((RectTransform)Transform).GetWorldCorners(c);
            var x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            var x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            var y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            var y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    protected override void Awake()
    {
        if (Transform is not Morrowfen.Engine.RectTransform) SceneObject.AddComponent<Morrowfen.Engine.RectTransform>();
    }
}
