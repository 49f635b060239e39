using Utils;

namespace Data;

/// <summary>A tower's destroy and ult presentation: one set for the last tower standing, one for the others.</summary>
public class TowerAnimateConfig : DataAsset
{
    public TowerDestroyAnimate Default = new();
    public TowerDestroyAnimate LastTower = new();
}

[Serializable]
public class TowerDestroyAnimate
{
    public VfxValue coinsShowerVfx = new();
    public VfxValue destroyTowerVfx = new();
    public VfxValue ultActivateVfx = new();
    public Optional<CameraShakeProperties> cameraShake;
    public Optional<HapticPreset> vibrationPreset;
}

/// <summary>An effect taken from the object pool and placed under its holder.</summary>
[Serializable]
public class VfxValue
{
    public SceneObject? Vfx;
    public Vector3 LocalPosition = Vector3.Zero;
    public Vector3 Scale = Vector3.One;
}
