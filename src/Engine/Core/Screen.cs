namespace Morrowfen.Engine;

/// <summary>The window's size in pixels (the UI scales against it).</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static float Dpi { get; set; } = 96f;

    /// <summary>Kept for the game's "never sleep" request; a desktop window does not sleep.</summary>
    public static int SleepTimeout { get; set; }
    public const int NeverSleep = -1;
}
