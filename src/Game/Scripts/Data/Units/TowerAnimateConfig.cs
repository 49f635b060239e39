using Utils;

namespace Data;

/// <summary>A tower's destroy and ult presentation: one set for the last tower standing, one for the others.</summary>
public class TowerAnimateConfig : DataAsset
{
    public TowerDestroyAnimate Default = new();
    public TowerDestroyAnimate LastTower = new();
}
