using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A two-colour gradient over the graphic on the same object: vertex colours are multiplied by the colour
/// interpolated across the rectangle (vertical runs from the bottom to the top).
/// </summary>
public sealed class UiGradient : Behaviour, IMeshModifier
{
    [SerializeField] private Color from = Color.White;
    [SerializeField] private Color to = Color.White;
    [SerializeField] private GradientDirection direction;

    /// <summary>Colour at the bottom (or the left).</summary>
    public Color From { get => from; set { from = value; Dirty(); } }

    /// <summary>Colour at the top (or the right).</summary>
    public Color To { get => to; set { to = value; Dirty(); } }

    public GradientDirection Direction { get => direction; set { direction = value; Dirty(); } }

    public void SetColors(Color bottomOrLeft, Color topOrRight)
    {
        from = bottomOrLeft;
        to = topOrRight;
        Dirty();
    }

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();

    private void Dirty() => GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(UiMesh mesh, Rect rect)
    {
        var verts = mesh.Vertices;
        var span = direction == GradientDirection.Vertical ? rect.Height : rect.Width;
        for (var i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            var t = span <= 0 ? 0f : direction == GradientDirection.Vertical ? (v.Position.Y - rect.YMin) / span : (v.Position.X - rect.XMin) / span;
            v.Color *= Color.Lerp(from, to, t);
            verts[i] = v;
        }
    }
}
