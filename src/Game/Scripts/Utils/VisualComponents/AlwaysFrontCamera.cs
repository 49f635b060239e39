namespace Utils;

/// <summary>A billboard: keeps its object turned away from the main camera, upright to the camera's view.</summary>
public class AlwaysFrontCamera : Behaviour
{
    private Camera? _mainCamera;

    protected override void Start() => _mainCamera = Camera.Main;

    protected override void Update()
    {
        if (!_mainCamera.Exists()) return;
        var cam = _mainCamera.Transform;
        var dir = Transform.Position - cam.Position;
        Transform.Rotation = EngineMath.LookRotation(dir, Vector3.Cross(dir, cam.Right));
    }
}
