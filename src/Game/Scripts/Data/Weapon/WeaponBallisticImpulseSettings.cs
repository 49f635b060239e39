/*
 * Asset with the throw settings behind IBallisticImpulseSettings. Readers using the interface
 * cannot change them, while code holding the class can, and a write affects every weapon that
 * references the same asset.
 */
using Data.Trajectory;
using Units;
using Units.Parameters;
using Utils;

namespace Data.Weapon;

/// <summary>How an explosion throws units back.</summary>
public class WeaponBallisticImpulseSettings : DataAsset, IBallisticImpulseSettings
{
    [SerializeField] private bool makeImpulseOnHit = true;
    [SerializeField] private float throwHeight = 5f;
    [SerializeField] private float throwDistance = 5f;
    /// <summary>
    /// Has no initializer, so it starts at 0, while height and distance start at 5.
    /// </summary>
    [SerializeField] private float distanceInfluenceFactor;

    public bool MakeImpulseOnHit { get => makeImpulseOnHit; set => makeImpulseOnHit = value; }
    public float ThrowHeight { get => throwHeight; set => throwHeight = value; }
    public float ThrowDistance { get => throwDistance; set => throwDistance = value; }
    public float DistanceInfluenceFactor { get => distanceInfluenceFactor; set => distanceInfluenceFactor = value; }
}
