using ConfigsManagement;

namespace Level.Data;

/// <summary>The chapter's levels in play order; a level's index here is its index in the chapter (day = index + 1).</summary>
public class LevelChapter : DataAsset, IDefinition
{
    [SerializeField] private LevelConfig[] levels = [];

    public LevelConfig[] Levels { get => levels; internal set => levels = value; }
}
