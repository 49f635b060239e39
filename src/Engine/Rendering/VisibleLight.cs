using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>A light that survived culling, as the pipeline packs it.</summary>
public readonly struct VisibleLight
{
    internal VisibleLight(Light light)
    {
        Light = light;
        LightType = light.Type;
        FinalColor = light.FinalColor;
        LocalToWorldMatrix = light.Transform.LocalToWorldMatrix;
        Range = light.Range;
        SpotAngle = light.SpotAngle;
    }

    public Light Light { get; }
    public LightType LightType { get; }
    public Color FinalColor { get; }
    public Matrix4x4 LocalToWorldMatrix { get; }
    public float Range { get; }
    public float SpotAngle { get; }
    public float InnerSpotAngle => Light.InnerSpotAngle;
    public Vector3 Position => LocalToWorldMatrix.Translation;
    /// <summary>The light's forward (+Z) axis in world space: row 3 of <see cref="LocalToWorldMatrix"/> in System.Numerics order.</summary>
    public Vector3 Forward => EngineMath.NormalizeSafe(new Vector3(LocalToWorldMatrix.M31, LocalToWorldMatrix.M32, LocalToWorldMatrix.M33));
}
