using Utils;

namespace Data;

/// <summary>An effect taken from the object pool and placed under its holder.</summary>
[Serializable]
public class VfxValue
{
    public SceneObject? Vfx;
    public Vector3 LocalPosition = Vector3.Zero;
    public Vector3 Scale = Vector3.One;
}
