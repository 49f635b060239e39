using ConfigsManagement;

namespace Data.GameResources;

/// <summary>
/// A game resource. The asset instance itself is the resource's identity and the key of every resource table,
/// so each kind exists once, in the configuration folder.
/// </summary>
public abstract class GameResourceBase : DataAsset, IDefinition
{
    [SerializeField] private Sprite? icon;

    public Sprite? Icon { get => icon; internal set => icon = value; }
}
