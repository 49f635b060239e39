/*
 * Tries the sources for a path in a fixed order and returns at the first usable one; a blank value
 * counts as absent, and the folder itself is not created here.
 */
namespace Morrowfen.Engine;

/// <summary>Finds the folder for settings, logs and analytics.</summary>
public static class DataFolder
{
    public const string EnvVariable = "MORROWFEN_DATA_DIR";

    /// <summary>--data-dir DIR, else $MORROWFEN_DATA_DIR, else $XDG_DATA_HOME/morrowfen, else ~/.local/share/morrowfen.</summary>
    public static string Resolve(IReadOnlyList<string> args)
    {
        // Stops one short of the end so that args[i + 1] exists; a trailing --data-dir with no
        // value is ignored.
        for (var i = 0; i < args.Count - 1; i++)
            if (args[i] == "--data-dir" && !string.IsNullOrWhiteSpace(args[i + 1])) return Path.GetFullPath(args[i + 1]);
        var env = Environment.GetEnvironmentVariable(EnvVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Only an absolute path is accepted from this variable; a relative one falls through to
        // the home folder.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "morrowfen");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share", "morrowfen");
    }
}
