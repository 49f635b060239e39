using Morrowfen.Tools;
using Level;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Raylib_cs;
using SceneManagement;
using UI;
using UI.Windows;
using Units;
using RL = Raylib_cs.Raylib;

// Plays the shipped game in a window of the given size and writes the screens a player meets, as PNGs:
// the level choice, the level start, the card offer, a fight, a tower falling, the pause and settings windows,
// the win window and the level choice with the won day. Buttons are pressed through their own click events and
// towers are felled by damage, so the walk does not depend on where things are on screen.
//   xvfb-run -a -s "-screen 0 1400x1100x24" dotnet run -c Release --project tools/ScreenshotWalk -- docs/screenshots 540 960
var output = args.Length > 0 ? args[0] : "screenshots";
var width = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 540;
var height = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 960;
var levelOnly = args.Contains("--level-only");
using var w = new ShotWindow(output, width, height, "Morrowfen screenshots", "mf-shots");
T Find<T>() where T : class => SceneQueries.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

w.OpenLevelChoice();
if (!levelOnly) w.Shot("1-level-choice");

var (container, windows, start) = w.StartChosenDay();
w.Run(1.5f);
w.Shot("2-level-start");
start.AnimateClose();
w.RunUntil(() => !ShotWindow.Shown(start), 5);

var select = (SelectCardsWindow)windows.Windows[typeof(SelectCardsWindow)];
w.RunUntil(() => ShotWindow.Shown(select), 12);
w.Run(1.2f);
if (!levelOnly) w.Shot("3-card-offer");
// The first offered card's own button, as the player's click would press it.
var firstView = select.Views[0];
(select.OfferedCards[0] is Data.Cards.CoreGetUnitCard ? firstView.getUnitCardUI?.button : firstView.getEffectCardUI?.button)?.OnClick.Invoke();
w.RunUntil(() => Time.TimeScale == 1f, 3);

var deck = container.Resolve<CardDeck>();
void Tap()
{
    var i = 0;
    foreach (var card in deck.CurrentUnitCards.ToList())
    {
        if (card is not null) deck.TrySpawnUnit(i, card);
        i++;
    }
}
// A player who has saved up: brains enough for a crowd at the towers.
container.Resolve<LevelResourceStorage>().Add(container.Resolve<Data.GameResources.BrainsResource>(), 400);
w.Run(12f, Tap);
w.Shot("4-fight");
if (levelOnly) return Finish();

var registry = container.Resolve<EnemiesContainer>();
var towers = registry.GetEnemies().OfType<TowerUnit>().Where(t => t.MustDestroyToWin).OrderBy(t => t.Transform.Position.Z).ToList();
var first = towers[0];
first.GetDamage(1e6f, 0, false, DamageType.Weapon, "screenshots", null, null, null, EquipType.MainWeapon);
w.Run(0.6f);
w.Shot("5-tower-falling");

SceneQueries.FindObjectsOfType<ShowWindowButton>().First(b => b.type == ShowWindowButton.PauseWindow && b.SceneObject.Name == "PauseButton").OnClick().Forget();
w.Run(0.5f);
w.Shot("6-pause");
var pause = (PauseWindow)windows.Windows[typeof(PauseWindow)];
pause.SceneObject.GetComponentsInChildren<ShowWindowButton>().First(b => b.type == ShowWindowButton.SettingsWindow).OnClick().Forget();
w.Run(0.5f);
w.Shot("7-settings");
((SettingsWindow)windows.Windows[typeof(SettingsWindow)]).InvokeClose();
w.Run(0.2f);
pause.CloseWindow();
w.Run(0.5f);

foreach (var tower in towers.Skip(1)) tower.GetDamage(1e6f, 0, false, DamageType.Weapon, "screenshots", null, null, null, EquipType.MainWeapon);
var win = (WinWindow)windows.Windows[typeof(WinWindow)];
w.RunUntil(() => ShotWindow.Shown(win), 5);
w.Run(1.5f);
w.Shot("8-win");
win.btn!.OnClick.Invoke();
w.RunUntil(() => SceneManager.ActiveScene.Name == "MetaScene", 20);
w.Run(0.5f);
var choice = Find<LoadLevelWindow>();
choice.Index = 0;
w.Shot("9-level-choice-won");
return Finish();

int Finish() => w.Finish();
