using Boosters.Abstract;
using Data.Cards;
using Units;

namespace Level.Data.LevelEvents;

/// <summary>The deck's boss is spawned free of charge.</summary>
public class LevelBossSpawnPointEvent : LevelTimelinePointEvent;
