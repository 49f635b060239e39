namespace Morrowfen.Engine;

/// <summary>
/// The desktop stand-in for haptic feedback: a desktop has no vibration motor, so it records the last
/// preset played (tests and debug overlays read it).
/// </summary>
public static class Haptics
{
    public static bool Initialised { get; private set; }
    public static bool Enabled { get; set; }
    public static HapticPreset FallbackPreset { get; set; } = HapticPreset.LightImpact;
    public static HapticPreset? LastPlayed { get; private set; }
    public static int PlayCount { get; private set; }

    public static void Initialise() => Initialised = true;

    public static void Play(HapticPreset preset)
    {
        if (!Enabled) return;
        LastPlayed = preset;
        PlayCount++;
    }
}
