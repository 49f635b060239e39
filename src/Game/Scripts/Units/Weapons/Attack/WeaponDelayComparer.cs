using Level;
using Utils;

namespace Units.Weapons.Attack;

/// <summary>Orders weapons by the reload time they still have to wait, shortest first.</summary>
public class WeaponDelayComparer : IComparer<Weapon>
{
    public int Compare(Weapon? x, Weapon? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (y is null) return 1;
        if (x is null) return -1;
        return x.delayTime.CompareTo(y.delayTime);
    }
}
