namespace Morrowfen.Engine;

/// <summary>Application-wide switches and notifications the game reads through one place.</summary>
public static class Application
{
    /// <summary>True in a build for developers (debug tools and keys).</summary>
    public static bool IsDevelopmentBuild { get; set; }
#if DEBUG
        = true;
#endif

    /// <summary>Never true on the desktop: there is no editor.</summary>
    public static bool IsEditor => false;

    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// The folder the game writes settings, logs and analytics to: the running loop's data folder
    /// (<see cref="GameLoopOptions.DataFolder"/>), else the one the environment names.
    /// </summary>
    public static string DataPath =>
        GameLoop.HasCurrent && GameLoop.Current.Options.DataFolder is { } folder ? folder : DataFolder.Resolve(Array.Empty<string>());

    /// <summary>Set by the host; a request to close the window after this frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    internal static void ResetQuit() => QuitRequested = false;
}
