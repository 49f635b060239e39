using System.Globalization;
using Level.Data.LevelEvents;

namespace Level.Data;

/// <summary>A level's length and its timeline of events.</summary>
public class LevelTimelineConfig : DataAsset
{
    [SerializeField] private float time = 5f;
    [SerializeField] private int segmentsCount = 3;
    [SerializeField] private List<LevelTimelinePoint> points = [];

    /// <summary>The level's length in seconds of level time; reaching it loses the level.</summary>
    public float Time { get => time; internal set => time = value; }

    /// <summary>Segments of the level progress bar.</summary>
    public int SegmentsCount { get => segmentsCount; internal set => segmentsCount = value; }

    /// <summary>Kept sorted by the authoring operations; the scenario sorts it again.</summary>
    public List<LevelTimelinePoint> Points { get => points; internal set => points = value; }

    /// <summary>
    /// Authoring: adds <paramref name="repeatCount"/> points of one event, <paramref name="time"/> seconds apart
    /// from <paramref name="startTimestamp"/>. A new time stamp on an existing point's entry time or time stamp
    /// logs the first such conflict and changes nothing. Points without an event are dropped.
    /// </summary>
    public void AddPoint(LevelTimelinePointEvent pointEvent, float startTimestamp, float time, int repeatCount)
    {
        for (var i = 0; i < repeatCount; i++)
        {
            var stamp = startTimestamp + i * time;
            foreach (var existing in points)
            {
                if (existing?.Event is not { } ev) continue;
                if (!EngineMath.Approximately(stamp, existing.EnterTime) && !EngineMath.Approximately(stamp, existing.TimeStamp)) continue;
                Log.Error(ConflictMessage(stamp, existing, ev));
                return;
            }
        }

        var list = new List<LevelTimelinePoint>(Math.Max(repeatCount, 0) + points.Count);
        for (var i = 0; i < repeatCount; i++) list.Add(new LevelTimelinePoint(pointEvent, startTimestamp + i * time));
        foreach (var existing in points)
            if (existing?.Event is not null) list.Add(existing);
        SortByTime(list);
        points = list;
    }

    protected override void OnLoaded()
    {
        // A null entry is a broken list item: it would do nothing as a point, so it is left out.
        var removed = points.RemoveAll(static p => p is null);
        if (removed > 0) Log.Warning($"Timeline '{Name}': {removed} empty entries in the points list were left out.");
    }

    /// <summary>Authoring: sorts the points by time stamp, ascending.</summary>
    public void SortList() => SortByTime(points);

    private static void SortByTime(List<LevelTimelinePoint> list) => list.Sort(static (a, b) => a.TimeStamp.CompareTo(b.TimeStamp));

    private static string ConflictMessage(float stamp, LevelTimelinePoint existing, LevelTimelinePointEvent ev)
    {
        var culture = CultureInfo.CurrentCulture;
        var text = string.Format(culture, "Нельзя добавить на шаг времени {0}, конфликтует с ивентом {1}", stamp, ev.Name);
        if (ev is LevelTowerUltPointEvent ult)
            text += "\n" + string.Format(culture, "Вфх триггерится в {0}, Ульта сработает ровно в {1}, но в ивент зайдем раньше в {2} чтобы показать варнинг",
                existing.TimeStamp, existing.TimeStamp + ult.Delay, existing.EnterTime);
        return text;
    }
}
