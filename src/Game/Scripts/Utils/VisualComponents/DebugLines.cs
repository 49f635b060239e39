namespace Utils;

/// <summary>
/// The debug lines of one loop. The engine has no debug-line drawing of its own, so lines are kept here, with
/// their lifetime, for whatever debug view wants to show them. Release builds record nothing.
/// </summary>
public sealed class DebugLines
{
    private readonly List<DebugLine> _lines = new();

    public static DebugLines Current => GameLoop.Current.GetService(static _ => new DebugLines());

    /// <summary>The lines still live now; expired ones are dropped.</summary>
    public IReadOnlyList<DebugLine> Live
    {
        get
        {
            Prune();
            return _lines;
        }
    }

    public void DrawLine(Vector3 from, Vector3 to, Color color, float duration)
    {
        if (!Application.IsEditor && !Application.IsDevelopmentBuild) return;
        Prune();
        // A duration of 0 or less shows the line for the frame it is drawn in.
        _lines.Add(new DebugLine(from, to, color, Time.UnscaledTime + Math.Max(0f, duration)));
    }

    public void DrawRay(Vector3 start, Vector3 dir, Color color, float duration) => DrawLine(start, start + dir, color, duration);

    public void Clear() => _lines.Clear();

    private void Prune()
    {
        var now = Time.UnscaledTime;
        _lines.RemoveAll(l => l.ExpiresAt < now);
    }
}
