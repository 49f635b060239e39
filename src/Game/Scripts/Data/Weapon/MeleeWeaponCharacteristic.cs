using Data.Trajectory;
using Units;
using Units.Parameters;
using Utils;

namespace Data.Weapon;

public class MeleeWeaponCharacteristic : BaseWeaponCharacteristics
{
    /// <summary>Played at every swing.</summary>
    public SceneObject? Effect;

    /// <summary>The effect follows the owner instead of the attack point.</summary>
    public bool SpawnEffectAtLegs;

    /// <summary>A swing hits every enemy in the area radius instead of its target.</summary>
    public bool Aoe;
}
