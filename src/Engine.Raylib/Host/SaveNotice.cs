using Morrowfen.Engine;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Backend;

/// <summary>
/// A small notice at the top of the window, once a run: progress cannot be saved, and where it should have gone.
/// A warning in a log file nobody reads is not enough when every win is being lost.
/// </summary>
public sealed class SaveNotice
{
    public const float ShownSeconds = 10f;
    public const int FontSize = 17, Padding = 8, Margin = 8;

    private float _left;

    /// <summary>What the notice says, once it was raised.</summary>
    public string? Text { get; private set; }
    public bool Visible => _left > 0f;

    /// <summary>Raises the notice the first time the store reports a problem; counts down its time on screen.</summary>
    public void Update(SettingsStore store, float dt)
    {
        if (Text is null)
        {
            if (store.SaveProblem is not { } problem) return;
            Text = $"Progress cannot be saved: {problem}.";
            _left = ShownSeconds;
            return;
        }
        if (_left > 0f) _left -= dt;
    }

    public void Draw(int width, int height)
    {
        if (!Visible || Text is null) return;
        // The interface font when the window has one, so the notice reads like the rest of the screen.
        var font = UiRaylibRenderer.Face is { IsSystemFont: true } face ? face.RaylibFont : RL.GetFontDefault();
        var spacing = font.Texture.Id == RL.GetFontDefault().Texture.Id ? FontSize / 10f : 0f;
        var lines = Wrap(Text, width - 2 * (Margin + Padding), s => (int)MathF.Ceiling(RL.MeasureTextEx(font, s, FontSize, spacing).X));
        var lineHeight = FontSize + 4;
        var boxHeight = lines.Count * lineHeight + 2 * Padding - 4;
        RL.DrawRectangle(Margin, Margin, width - 2 * Margin, boxHeight, new Raylib_cs.Color(20, 16, 14, 225));
        RL.DrawRectangleLines(Margin, Margin, width - 2 * Margin, boxHeight, new Raylib_cs.Color(230, 170, 60, 255));
        for (var i = 0; i < lines.Count; i++)
            RL.DrawTextEx(font, lines[i], new System.Numerics.Vector2(Margin + Padding, Margin + Padding + i * lineHeight), FontSize, spacing,
                new Raylib_cs.Color(250, 235, 200, 255));
    }

    /// <summary>Breaks at spaces where it can and inside long words (a path) where it must.</summary>
    public static List<string> Wrap(string text, int maxWidth, Func<string, int> measure)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate) <= maxWidth)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = "";
            foreach (var ch in word)
            {
                if (line.Length > 0 && measure(line + ch) > maxWidth)
                {
                    lines.Add(line);
                    line = "";
                }
                line += ch;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
