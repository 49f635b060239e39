namespace Morrowfen.Autoplay;

/// <summary>What a sound run of a day looks like, for the soak: each rule a run breaks is one line.</summary>
public static class SoakCheck
{
    /// <summary>
    /// The most objects the level's pool may hold at once. The pool keeps what is spent until it is used again, so
    /// it levels off at the most objects of a kind alive together; one that grows past this keeps what it never reuses.
    /// </summary>
    public const int PoolBound = 256;

    public static IReadOnlyList<string> Problems(DayRunResult run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var problems = new List<string>();
        if (run.Failure is { } failure) problems.Add(failure);
        else if (!run.Ended) problems.Add($"ended at {run.EndSeconds:0.##} s of a {run.LevelSeconds:0.##} s level");
        // One line for each distinct error, however often it came.
        foreach (var error in run.Errors.GroupBy(FirstLine))
            problems.Add(error.Count() == 1 ? "error logged: " + error.Key : $"error logged {error.Count()} times: {error.Key}");
        if (run.MaxPooled > PoolBound) problems.Add($"{run.MaxPooled} objects pooled at once (bound {PoolBound})");
        if (run.Failure is null && run.ProgressStored is { } stored && stored != run.Won)
            problems.Add(run.Won ? "the win is not on disk" : "a loss was stored as a win");
        return problems;
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
