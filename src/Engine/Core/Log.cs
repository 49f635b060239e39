namespace Morrowfen.Engine;

/// <summary>Console and log-file logging. Listeners (tests, overlays) can watch every line.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? s_file;

    /// <summary>Raised for every message with its level and text.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Lowest level written to the console (tests raise it to keep output short).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            s_file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                Console.Error.WriteLine($"[warning] cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, EngineObject? context = null)
    {
        // Errors that explain themselves (a broken asset) are one line: their stack helps nobody.
        if (e is IOneLineError)
        {
            Write(LogLevel.Error, e.Message);
            return;
        }
        var where = context is null ? string.Empty : $" (in {context})";
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}{where}\n{e.StackTrace}");
    }

    private static void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        lock (Gate)
        {
            if (level >= ConsoleLevel)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            s_file?.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
        }
        MessageLogged?.Invoke(level, message);
    }
}
