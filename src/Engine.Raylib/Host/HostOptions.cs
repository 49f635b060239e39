using System.Globalization;

namespace Morrowfen.Backend;

/// <summary>Command-line options of the game executable.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>Write a PNG of the last frame before exiting (needs a window and <see cref="Frames"/>).</summary>
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }

    public const string Usage = "usage: Morrowfen [--headless] [--frames N] [--screenshot FILE.png] [--data-dir DIR]";

    /// <summary>Parses the arguments; returns null with an error text for bad input.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    var f = Next();
                    if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames needs a positive whole number, got '{f}'.";
                        return null;
                    }
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    var s = Next();
                    if (string.IsNullOrWhiteSpace(s))
                    {
                        error = "--screenshot needs a file name.";
                        return null;
                    }
                    o = o with { Screenshot = Path.GetFullPath(s) };
                    break;
                case "--data-dir":
                    var d = Next();
                    if (string.IsNullOrWhiteSpace(d))
                    {
                        error = "--data-dir needs a folder.";
                        return null;
                    }
                    o = o with { DataDir = Path.GetFullPath(d) };
                    break;
                case "--help" or "-h":
                    error = Usage;
                    return null;
                default:
                    error = $"unknown option '{a}'. {Usage}";
                    return null;
            }
        }
        // A screenshot that was asked for is a promise: refuse at once what could never keep it.
        if (o.Screenshot is not null && o.Headless)
        {
            error = "--screenshot needs a window: nothing is drawn with --headless.";
            return null;
        }
        if (o.Screenshot is not null && o.Frames == 0)
        {
            error = "--screenshot needs --frames N: the last of those frames is the one written.";
            return null;
        }
        return o;
    }
}
