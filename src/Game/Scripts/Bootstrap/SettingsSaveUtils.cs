namespace Bootstrap;

/// <summary>The one place where the player's sound, music, pop-up and agreement settings are read and written.</summary>
public static class SettingsSaveUtils
{
    public const string SoundKey = "SoundSetting";
    public const string MusicKey = "MusicSetting";
    public const string DmgPopUpKey = "DmgPopUpSetting";
    public const string AgreementKey = "AgreementSet";

    /// <summary>Sound volume fraction, 0 to 1.</summary>
    public static float Sound
    {
        get => Settings.GetFloat(SoundKey, 1f);
        set => Settings.SetFloat(SoundKey, value);
    }

    /// <summary>Music volume fraction, 0 to 1.</summary>
    public static float Music
    {
        get => Settings.GetFloat(MusicKey, 1f);
        set => Settings.SetFloat(MusicKey, value);
    }

    /// <summary>Damage pop-ups shown; true exactly when the stored value is 1.</summary>
    public static bool DmgPopUp
    {
        get => Settings.GetInt(DmgPopUpKey, 1) == 1;
        set => Settings.SetInt(DmgPopUpKey, value ? 1 : 0);
    }

    /// <summary>The privacy and terms agreement was given; true exactly when the stored value is 1.</summary>
    public static bool AgreementSet
    {
        get => Settings.GetInt(AgreementKey, 0) == 1;
        set => Settings.SetInt(AgreementKey, value ? 1 : 0);
    }
}
