namespace Morrowfen.Engine;

/// <summary>
/// Console and log-file logging. Listeners (tests, overlays) can watch every line. Logging never throws: a log
/// file that can no longer be written (a full disk) is dropped with one line on stderr and the game goes on.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? s_file;
    private static string? s_filePath;
    // One-line errors already written this run: a broken asset is caught and logged at several levels.
    private static readonly HashSet<string> s_oneLineWritten = new(StringComparer.Ordinal);

    /// <summary>Raised for every message with its level and text.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Lowest level written to the console (tests raise it to keep output short).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Starts a new log file; with <paramref name="keepPrevious"/> the last run's file is kept as "&lt;path&gt;.1".</summary>
    public static void OpenFile(string path, bool keepPrevious = false)
    {
        lock (Gate)
        {
            DropFile();
            s_oneLineWritten.Clear();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (keepPrevious) KeepPrevious(path);
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                s_filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DropFile();
                ToStderr($"[warning] cannot open the log file {path}: {e.Message}");
            }
        }
    }

    private static void KeepPrevious(string path)
    {
        if (!File.Exists(path)) return;
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToStderr($"[warning] cannot keep the previous log {path} as {path}.1: {e.Message}");
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            DropFile();
            s_oneLineWritten.Clear();
        }
    }

    private static void DropFile()
    {
        var file = s_file;
        s_file = null;
        s_filePath = null;
        if (file is null) return;
        // Closing flushes, and a flush can fail on a full disk like any other write.
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, EngineObject? context = null)
    {
        // Errors that explain themselves (a broken asset) are one line: their stack helps nobody. Each is written
        // once a run, however many callers catch and log it on its way out.
        if (e is IOneLineError)
        {
            bool first;
            lock (Gate) first = s_oneLineWritten.Add(e.Message);
            Write(LogLevel.Error, e.Message, output: first);
            return;
        }
        var where = context is null ? string.Empty : $" (in {context})";
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}{where}\n{e.StackTrace}");
    }

    private static void Write(LogLevel level, string message, bool output = true)
    {
        var line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        if (output)
        {
            lock (Gate)
            {
                if (level >= ConsoleLevel)
                {
                    if (level == LogLevel.Info) ToStdout(line);
                    else ToStderr(line);
                }
                ToFile(line);
            }
        }
        MessageLogged?.Invoke(level, message);
    }

    /// <summary>Written to the log file only: the detail behind a line already shown (the stack of an engine fault).</summary>
    internal static void Detail(string message)
    {
        lock (Gate) ToFile(message);
    }

    private static void ToFile(string line)
    {
        if (s_file is not { } file) return;
        try { file.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var path = s_filePath;
            DropFile();
            ToStderr($"[warning] the log file {path} can no longer be written ({e.Message}); logging goes on without it.");
        }
    }

    private static void ToStdout(string line)
    {
        try { Console.Out.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private static void ToStderr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}
