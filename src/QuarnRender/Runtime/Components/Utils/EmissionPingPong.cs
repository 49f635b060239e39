using Morrowfen.Engine;

namespace QuarnRender.Runtime.Components.Utils;

/// <summary>Pulses the renderer's "_EmissionPower" up and down in a triangle wave of scaled game time.</summary>
public sealed class EmissionPingPong : Behaviour
{
    public static readonly int EmissionPower = Shader.PropertyToID("_EmissionPower");

    public float minEmission = 0.1f;
    public float maxEmission = 1f;
    public float speed = 1f;

    private MaterialPropertyBlock? _propertyBlock;
    private Renderer? _renderer;

    protected override void Start()
    {
        _propertyBlock = new MaterialPropertyBlock();
        _renderer = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        if (_renderer is null || _propertyBlock is null) return;
        _renderer.GetPropertyBlock(_propertyBlock);
        _propertyBlock.SetFloat(EmissionPower, Evaluate(Time.TimeSinceStart, minEmission, maxEmission, speed));
        _renderer.SetPropertyBlock(_propertyBlock);
    }

    /// <summary>
    /// lo + L − |r − L| with lo, hi the two numbers in either order, L = hi − lo and r = time × speed wrapped into
    /// [0, 2L). Taken as given, a minimum above the maximum would swing below both and darken the surface.
    /// </summary>
    public static float Evaluate(float time, float minEmission, float maxEmission, float speed)
    {
        var lo = MathF.Min(minEmission, maxEmission);
        var l = MathF.Max(minEmission, maxEmission) - lo;
        if (l == 0f || !float.IsFinite(l)) return minEmission;
        var period = 2f * l;
        var r = time * speed % period;
        if (r < 0) r += period;
        return lo + l - Math.Abs(r - l);
    }
}
