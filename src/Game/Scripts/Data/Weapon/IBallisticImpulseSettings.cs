/*
 * Read-only view of explosion throw settings; the implementing WeaponBallisticImpulseSettings also
 * has setters, which are not exposed here.
 */
using Data.Trajectory;
using Units;
using Units.Parameters;
using Utils;

namespace Data.Weapon;

public interface IBallisticImpulseSettings
{
    bool MakeImpulseOnHit { get; }
    float ThrowHeight { get; }
    float ThrowDistance { get; }
    float DistanceInfluenceFactor { get; }
}
