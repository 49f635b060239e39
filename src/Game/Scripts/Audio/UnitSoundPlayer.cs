using Units;
using Units.UnitHealth;

namespace Audio;

/// <summary>
/// A unit's hit and death sounds, played as one-shot voices through the effects group of the feedback mixer, so a
/// horde needs no audio source per zombie. The audio system's voice limit keeps a crowd listenable; hits on a unit
/// that is no longer alive (dying, or back in the pool) start nothing.
/// </summary>
public class UnitSoundPlayer : Behaviour, ISoundPlayerForHealth
{
    public AudioClip? hit;
    public AudioClip? acidHit;
    public AudioClip? brutalDeath;
    public AudioClip? death;
    public AudioMixer? mixer;
    public string outputGroup = "Sfx";
    public float volume = 1f;

    private Unit? _unit;
    private AudioMixerGroup? _group;
    private bool _groupResolved;

    public void PlayHitSound() => PlayWhileAlive(hit);
    public void PlayAcidHitSound() => PlayWhileAlive(acidHit);
    public void PlayBrutalDeathSound() => Play(brutalDeath);
    public void PlayDeathSound() => Play(death);

    private void PlayWhileAlive(AudioClip? clip)
    {
        _unit ??= GetComponent<Unit>();
        if (_unit is null || !_unit.IsAlive) return;
        Play(clip);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is null || !SceneObject.ActiveInHierarchy) return;
        AudioSystem.Current.PlayOneShot(clip, Group, volume);
    }

    private AudioMixerGroup? Group
    {
        get
        {
            if (_groupResolved) return _group;
            _groupResolved = true;
            _group = mixer?.FindGroup(outputGroup);
            if (mixer is not null && _group is null) Log.Warning($"Sounds of '{Name}': mixer '{mixer.Name}' has no group '{outputGroup}'; they play through Master.");
            _group ??= mixer?.Master;
            return _group;
        }
    }
}
