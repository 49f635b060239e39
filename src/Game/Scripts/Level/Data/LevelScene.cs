using UI;
using UI.Cards;

namespace Level.Data;

/// <summary>Hands the level scene's window manager and deck view to the level scope.</summary>
public class LevelScene : Component
{
    [SerializeField] private UiWindowsManager? uiWindowsManager;
    [SerializeField] private CardDeckUI? cardDeckUI;

    public UiWindowsManager? UiWindowsManager { get => uiWindowsManager; internal set => uiWindowsManager = value; }
    public CardDeckUI? CardDeckUI { get => cardDeckUI; internal set => cardDeckUI = value; }
}
