using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime.Data;

namespace QuarnRender.Runtime.Components;

/// <summary>Marks a game camera for the pipeline: its render settings, its shadow-casting light camera and its matrices.</summary>
public sealed class QuarnRenderCamera : QuarnRenderCameraBase
{
    public QuarnRenderLightCamera? lightCamera;
    public RenderSettings? settings;

    public QuarnRenderLightCamera? LightCam => lightCamera;

    /// <summary>Projection × view of the last normal pass (zero until the first).</summary>
    public Matrix4x4 CurrentProjMatrix { get; private set; }

    /// <summary>The matrix of the pass before, for motion vectors.</summary>
    public Matrix4x4 PrevProjMatrix { get; private set; }

    public void UpdateProjectionMatrix()
    {
        PrevProjMatrix = CurrentProjMatrix;
        var cam = Cam;
        if (cam is null) return;
        CurrentProjMatrix = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
    }

    /// <summary>(aspect, 1 / aspect, 1, 0) of the camera.</summary>
    public Vector4 AspectData
    {
        get
        {
            var a = Cam?.Aspect ?? 1f;
            return new Vector4(a, 1f / a, 1f, 0f);
        }
    }
}
