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

    private sealed class QuitState
    {
        public bool Requested;
    }

    /// <summary>A request to close the window after this frame, read by the host; it ends with its loop.</summary>
    public static bool QuitRequested => GameLoop.HasCurrent && GameLoop.Current.TryGetService<QuitState>() is { Requested: true };

    public static void Quit() => GameLoop.Current.GetService(static _ => new QuitState()).Requested = true;
}
