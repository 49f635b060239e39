using Data.Weapon;
using Utils;

namespace Units.UnitHealth;

/// <summary>The visual effects a unit's health plays on hits and deaths.</summary>
public interface IEffectPlayerForHealth
{
    void PlayHitEffect(ObjectPool? pool, BaseWeaponCharacteristics? weapon);
    void PlayBrutalHitEffect(ObjectPool? pool);
    void PlayAcidHitEffect(ObjectPool? pool);
    void PlayDeathEffect(ObjectPool? pool, BaseWeaponCharacteristics? weapon);
    void PlayAfterDeathEffect(ObjectPool? pool);
}
