using Boosters.Abstract;
using Data.Cards;
using Units;

namespace Level.Data.LevelEvents;

/// <summary>What happens at a timeline point. One asset may serve several points and levels.</summary>
public abstract class LevelTimelinePointEvent : DataAsset
{
    [SerializeField] private Color timelineMarkerColor;

    /// <summary>The point's marker on the level progress bar.</summary>
    public Color TimelineMarkerColor { get => timelineMarkerColor; internal set => timelineMarkerColor = value; }
}
