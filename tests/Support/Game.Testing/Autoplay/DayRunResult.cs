namespace Morrowfen.Autoplay;

/// <summary>
/// How one automatic play of a day ended. <see cref="Failure"/> names what went wrong on the road (the level not
/// reached, no end in time, an exception); <see cref="TowersLeft"/> counts the must-destroy towers still standing;
/// <see cref="ProgressStored"/> tells whether the day is won on disk once the level was left (null when it was not).
/// </summary>
public sealed record DayRunResult(
    int Day,
    string Strategy,
    int Seed,
    bool Won,
    float EndSeconds,
    float LevelSeconds,
    int TowersLeft,
    int CardsPlayed,
    int MaxPooled,
    bool? ProgressStored,
    IReadOnlyList<string> Errors,
    string? Failure)
{
    /// <summary>The run reached a win or a loss within its level time.</summary>
    public bool Ended => Failure is null && EndSeconds <= LevelSeconds + DayPlayer.FrameSlack;
}
