/*
 * Effects, camera shake and vibration for one tower case; TowerAnimateConfig holds one set per
 * case.
 */
using Utils;

namespace Data;

[Serializable]
public class TowerDestroyAnimate
{
    public VfxValue coinsShowerVfx = new();
    public VfxValue destroyTowerVfx = new();
    public VfxValue ultActivateVfx = new();
    public Optional<CameraShakeProperties> cameraShake;
    public Optional<HapticPreset> vibrationPreset;
}
