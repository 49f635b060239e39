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
