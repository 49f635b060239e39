/*
 * Sorts a camera's visible lights into point and spot slots and records them as shader globals.
 * SetupLights fills shared static arrays from index 0 on each call, then sends the counts and
 * arrays of the enabled kinds. Other light types are passed over. The two helpers precompute the
 * falloff and cone terms, so a shader can apply them with a multiply and an add.
 */
using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime;

namespace Quarn.Render.Runtime.SRP;

/// <summary>Packs the visible point and spot lights into fixed global arrays the scene's shaders loop over.</summary>
public static class Lightning
{
    /// <summary>
    /// Sets both the array length and the cap on lights taken, so the two cannot drift apart.
    /// </summary>
    public const int PointLightsCount = 8;
    public const int SpotLightsCount = 4;

    // Shared and never cleared: entries past the counts keep old values, which the shaders do not read.
    private static readonly Vector4[] _positionAndSizes = new Vector4[PointLightsCount];
    private static readonly Vector4[] _colors = new Vector4[PointLightsCount];
    private static readonly Vector4[] _positionAndSizesSpots = new Vector4[SpotLightsCount];
    private static readonly Vector4[] _spotDirections = new Vector4[SpotLightsCount];
    private static readonly Vector4[] _spotAngles = new Vector4[SpotLightsCount];
    private static readonly Vector4[] _colorsSpots = new Vector4[SpotLightsCount];

    public static void SetupLights(bool spotLights, bool pointLights, CullingResults culling, CommandBuffer buffer)
    {
        var points = 0;
        var spots = 0;
        foreach (var light in culling.VisibleLights)
        {
            if (light.LightType == LightType.Spot)
            {
                // Lights beyond the cap are dropped in the order culling lists them. The loop goes
                // on, because lights of the other kind may still follow.
                if (!spotLights || spots >= SpotLightsCount) continue;
                _positionAndSizesSpots[spots] = PositionAndSize(light);
                _colorsSpots[spots] = light.FinalColor.ToVector4();
                var m = light.LocalToWorldMatrix;
                // The third row is the light's local Z axis in world space under the row-vector
                // convention; negated, it points against that axis, as the directional light's
                // vector does.
                _spotDirections[spots] = new Vector4(-m.M31, -m.M32, -m.M33, 0f);
                _spotAngles[spots] = SpotAngles(light.InnerSpotAngle, light.SpotAngle);
                spots++;
            }
            else if (light.LightType == LightType.Point)
            {
                if (!pointLights || points >= PointLightsCount) continue;
                _positionAndSizes[points] = PositionAndSize(light);
                _colors[points] = light.FinalColor.ToVector4();
                points++;
            }
        }
        if (pointLights)
        {
            // Sent even when zero, so a view without point lights does not reuse the previous
            // count.
            buffer.SetGlobalFloat(ShaderConstants.LightsCount, points);
            buffer.SetGlobalVectorArray(ShaderConstants.LightsColors, _colors);
            buffer.SetGlobalVectorArray(ShaderConstants.LightsPositionAndSizes, _positionAndSizes);
        }
        if (spotLights)
        {
            buffer.SetGlobalFloat(ShaderConstants.LightsCountSpots, spots);
            buffer.SetGlobalVectorArray(ShaderConstants.LightsColorsSpots, _colorsSpots);
            buffer.SetGlobalVectorArray(ShaderConstants.LightsPositionAndSizesSpots, _positionAndSizesSpots);
            buffer.SetGlobalVectorArray(ShaderConstants.LightsDirectionsSpots, _spotDirections);
            buffer.SetGlobalVectorArray(ShaderConstants.LightsAnglesSpots, _spotAngles);
        }
    }

    /// <summary>
    /// w is one over the squared range, so squared distance × w reaches 1 at the range. A range of
    /// 10 gives 0.01; a range of 0 hits the floor and gives 100000 instead of dividing by zero.
    /// </summary>
    internal static Vector4 PositionAndSize(in VisibleLight light)
    {
        var p = light.Position;
        return new Vector4(p.X, p.Y, p.Z, 1f / Math.Max(light.Range * light.Range, 0.00001f));
    }

    /// <summary>(s, −cos(outer / 2) × s): the shader's cone fade is saturate(dot × s + that).</summary>
    internal static Vector4 SpotAngles(float innerDegrees, float outerDegrees)
    {
        var cosOuter = MathF.Cos(outerDegrees * EngineMath.Deg2Rad * 0.5f);
        var cosInner = MathF.Cos(innerDegrees * EngineMath.Deg2Rad * 0.5f);
        // Inner 60° and outer 90° give cosines 0.866 and 0.707, so s is about 6.29 and the offset
        // about -4.45: the fade is 0 at the outer edge and 1 at the inner. Equal angles hit the
        // floor, which caps s at 1000 and leaves a nearly hard edge.
        var s = 1f / Math.Max(cosInner - cosOuter, 0.001f);
        return new Vector4(s, -cosOuter * s, 0f, 0f);
    }
}
