namespace Morrowfen.Engine;

/// <summary>The window's size in pixels (the UI scales against it), kept by the running loop: a new loop starts at 540 × 960.</summary>
public static class Screen
{
    private sealed class State
    {
        public int Width = 540;
        public int Height = 960;
        public float Dpi = 96f;
        public int SleepTimeout;
    }

    private static State S => GameLoop.Current.GetService(static _ => new State());

    public static int Width { get => S.Width; set => S.Width = value; }
    public static int Height { get => S.Height; set => S.Height = value; }
    public static float Dpi { get => S.Dpi; set => S.Dpi = value; }

    /// <summary>Kept for the game's "never sleep" request; a desktop window does not sleep.</summary>
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
    public const int NeverSleep = -1;
}
