using Data.Weapon;
using Utils;

namespace Units.UnitHealth;

/// <summary>The sounds a unit's health plays; units are made without one, so the calls are skipped.</summary>
public interface ISoundPlayerForHealth
{
    void PlayHitSound();
    void PlayAcidHitSound();
    void PlayBrutalDeathSound();
    void PlayDeathSound();
}
