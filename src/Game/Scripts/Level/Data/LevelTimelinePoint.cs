using System.Globalization;
using Level.Data.LevelEvents;

namespace Level.Data;

/// <summary>One event of a level's timeline at a moment of level time; a point without an event does nothing.</summary>
[Serializable]
public class LevelTimelinePoint
{
    public const string NotSelectedLabel = "Not Selected";

    [SerializeField] private float timeStamp;
    [SerializeField] private LevelTimelinePointEvent? eventPoint;

    private LevelTimelinePoint() { }

    public LevelTimelinePoint(LevelTimelinePointEvent? eventPoint, float timeStamp)
    {
        this.eventPoint = eventPoint;
        this.timeStamp = timeStamp;
    }

    public float TimeStamp => timeStamp;
    public LevelTimelinePointEvent? Event => eventPoint;

    /// <summary>When the scenario enters the point: a tower ult is entered its warning earlier.</summary>
    public float EnterTime => eventPoint is LevelTowerUltPointEvent ult ? timeStamp - ult.WarningOffset : timeStamp;

    /// <summary>The point's line in the level designer's list.</summary>
    public string PropertyLabelInList() =>
        eventPoint is null
            ? NotSelectedLabel
            : string.Format(CultureInfo.CurrentCulture, "{0}s: {1}", timeStamp, eventPoint.GetType().Name);
}
