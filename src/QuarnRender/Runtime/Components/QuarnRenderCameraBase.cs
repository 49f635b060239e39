using Morrowfen.Engine;

namespace QuarnRender.Runtime.Components;

/// <summary>A component on a camera object that the pipeline reads; finds its camera lazily.</summary>
public abstract class QuarnRenderCameraBase : Behaviour
{
    private Camera? _cam;

    /// <summary>The camera on the same object (looked up again when the cached one is gone).</summary>
    public Camera? Cam
    {
        get
        {
            if (!_cam.Exists()) _cam = GetComponent<Camera>();
            return _cam;
        }
    }
}
