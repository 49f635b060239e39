using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A light the culling reports to the pipeline: directional, point or spot.</summary>
public sealed class Light : Behaviour
{
    [SerializeField] private LightType _type = LightType.Point;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private float _intensity = 1f;
    [SerializeField] private float _range = 10f;
    [SerializeField] private float _spotAngle = 30f;
    [SerializeField] private float _innerSpotAngle = 21.8f;

    public LightType Type { get => _type; set => _type = value; }
    public Color Color { get => _color; set => _color = value; }
    public float Intensity { get => _intensity; set => _intensity = Math.Max(0, value); }
    public float Range { get => _range; set => _range = Math.Max(0, value); }
    /// <summary>Outer cone angle in degrees (full angle).</summary>
    public float SpotAngle { get => _spotAngle; set => _spotAngle = Math.Clamp(value, 1f, 179f); }
    /// <summary>Inner cone angle in degrees, never wider than the outer one.</summary>
    public float InnerSpotAngle { get => Math.Min(_innerSpotAngle, _spotAngle); set => _innerSpotAngle = Math.Clamp(value, 0f, 179f); }

    /// <summary>Colour times intensity (all four channels), as the culling reports it.</summary>
    public Color FinalColor => _color * _intensity;

    protected override void OnEnable() => RenderState.Current.Lights.Add(this);
    protected override void OnDisable() => RenderState.Current.Lights.Remove(this);
}
