using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Something a canvas draws: it builds quads in its rectangle's local space when it is marked dirty or its
/// rectangle changed, and can be hit by the pointer when it is a raycast target.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;
    [SerializeField] private Material? material;

    private readonly UiMesh _mesh = new();
    private bool _dirty = true;
    private Vector2 _builtSize = new(float.NaN);
    private Vector2 _builtPivot;
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintTime, _tintDuration;
    private readonly List<IMeshModifier> _modifiers = new(1);

    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; SetVerticesDirty(); } }
    }

    /// <summary>Shortcut for the colour's alpha (fades of single graphics).</summary>
    public float Alpha
    {
        get => color.A;
        set => Color = color with { A = value };
    }

    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>An optional material; the UI multiplies its main colour in (it does not run the material's shader).</summary>
    public Material? Material { get => material; set { material = value; SetVerticesDirty(); } }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform.");

    /// <summary>The state tint of a selectable, multiplied with <see cref="Color"/>.</summary>
    public Color Tint => _tint;

    /// <summary>The quads last built, in local space.</summary>
    public UiMesh Mesh => _mesh;

    protected override void Awake()
    {
        if (Transform is not Morrowfen.Engine.RectTransform) SceneObject.AddComponent<Morrowfen.Engine.RectTransform>();
    }

    protected override void OnEnable() => SetVerticesDirty();

    public void SetVerticesDirty() => _dirty = true;

    /// <summary>Moves the tint towards <paramref name="target"/> over <paramref name="duration"/> unscaled seconds.</summary>
    public void CrossFadeTint(Color target, float duration)
    {
        if (duration <= 0f || !GameLoop.HasCurrent)
        {
            _tintTo = target;
            _tintDuration = 0;
            SetTint(target);
            return;
        }
        if (_tintTo == target && _tintDuration > 0) return;
        _tintFrom = _tint;
        _tintTo = target;
        _tintTime = 0;
        _tintDuration = duration;
        UiSystem.Current.AddFade(this);
    }

    /// <summary>Advances a running tint fade; false once it is done.</summary>
    internal bool StepFade(float dt)
    {
        if (_tintDuration <= 0) return false;
        _tintTime += dt;
        var t = Math.Clamp(_tintTime / _tintDuration, 0f, 1f);
        SetTint(Color.Lerp(_tintFrom, _tintTo, t));
        if (t < 1f) return true;
        _tintDuration = 0;
        return false;
    }

    private void SetTint(Color c)
    {
        if (_tint == c) return;
        _tint = c;
        SetVerticesDirty();
    }

    /// <summary>Rebuilds the quads when something changed; called by the canvas before drawing.</summary>
    internal void UpdateMesh()
    {
        var rt = RectTransform;
        var rect = rt.Rect;
        if (!_dirty && rect.Size == _builtSize && rt.Pivot == _builtPivot && !NeedsRebuild()) return;
        _dirty = false;
        _builtSize = rect.Size;
        _builtPivot = rt.Pivot;
        _mesh.Clear();
        OnPopulateMesh(_mesh, rect);
        _modifiers.Clear();
        SceneObject.GetComponents(_modifiers);
        foreach (var m in _modifiers)
            if (m is not Behaviour b || b.Enabled) m.ModifyMesh(_mesh, rect);
    }

    /// <summary>A hook for graphics whose look depends on something outside their fields (a font's atlas).</summary>
    protected virtual bool NeedsRebuild() => false;

    /// <summary>Builds the quads of the graphic inside <paramref name="rect"/> (local space).</summary>
    protected abstract void OnPopulateMesh(UiMesh mesh, Rect rect);

    /// <summary>The colour vertices carry: the graphic's colour times the state tint.</summary>
    protected Color VertexColor
    {
        get
        {
            var c = color * _tint;
            if (material is null) return c;
            var m = material.GetColor(Engine.Material.ColorId);
            return m == Color.Clear ? c : c * m;
        }
    }

    /// <summary>Whether a screen point hits this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);
}
