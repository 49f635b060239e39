using System.Diagnostics;

namespace Morrowfen.Engine;

/// <summary>
/// Start-up stages with their time since the process started, written to stderr only when
/// <c>MORROWFEN_BOOT_TRACE</c> is set (to find where boot time goes without a profiler). Off, a mark costs one
/// bool test.
/// </summary>
public static class BootTrace
{
    public const string EnvironmentVariable = "MORROWFEN_BOOT_TRACE";

    private static readonly bool s_on = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));
    private static readonly long s_origin = s_on ? Stopwatch.GetTimestamp() : 0;
    private static readonly double s_originMs = s_on ? SinceProcessStart() : 0;

    public static bool Enabled => s_on;

    /// <summary>Writes "boot &lt;ms since process start&gt; &lt;stage&gt;".</summary>
    public static void Mark(string stage)
    {
        if (!s_on) return;
        var ms = s_originMs + Stopwatch.GetElapsedTime(s_origin).TotalMilliseconds;
        try { Console.Error.WriteLine($"boot {ms,8:0.0} {stage}"); }
        catch (IOException) { }
    }

    private static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
