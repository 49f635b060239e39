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
Directory.CreateDirectory(output);
var data = Directory.CreateTempSubdirectory("mf-shots").FullName;
Settings.Store = new SettingsStore(data);
Settings.SetInt("AgreementSet", 1);
Settings.Save();

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(width, height, "Morrowfen screenshots");
var loop = new GameLoop(new GameLoopOptions { RandomState = 11, DataFolder = data });
loop.HasWindow = true;
RaylibRenderBackend.Install(loop);
UiRaylibRenderer.Install(loop);
var problems = 0;
Log.MessageLogged += (level, message) =>
{
    if (level < LogLevel.Warning || message.Contains("audio", StringComparison.OrdinalIgnoreCase)) return;
    // The level's end is logged at error level by the game itself; it is no fault of the walk.
    if (message is "Hurrah!") return;
    problems++;
    Console.Error.WriteLine(message);
};

void Frame(float dt = 1f / 30f)
{
    Screen.Width = RL.GetScreenWidth();
    Screen.Height = RL.GetScreenHeight();
    loop.Step(dt);
    RL.BeginDrawing();
    RL.ClearBackground(new Raylib_cs.Color(24, 28, 32, 255));
    loop.Render();
    RL.EndDrawing();
}

// Game time passes without drawing (the picture is only needed when taken).
void Run(float seconds, Action? everyFrame = null)
{
    for (var t = 0f; t < seconds; t += 1f / 30f)
    {
        everyFrame?.Invoke();
        Screen.Width = RL.GetScreenWidth();
        Screen.Height = RL.GetScreenHeight();
        loop.Step(1f / 30f);
    }
}

bool RunUntil(Func<bool> condition, float seconds)
{
    for (var t = 0f; t < seconds && !condition(); t += 1f / 30f) Run(1f / 30f);
    return condition();
}

void Shot(string name)
{
    // A few drawn frames first: the interface lays out at drawing time and the camera fits to it.
    for (var i = 0; i < 3; i++) Frame(1f / 240f);
    Screen.Width = RL.GetScreenWidth();
    Screen.Height = RL.GetScreenHeight();
    loop.Step(1f / 240f);
    RL.BeginDrawing();
    RL.ClearBackground(new Raylib_cs.Color(24, 28, 32, 255));
    loop.Render();
    var path = Path.Combine(output, $"{name}-{width}x{height}.png");
    GameHost.SaveScreenshot(path);
    RL.EndDrawing();
    Console.WriteLine(path);
}

T Find<T>() where T : class => SceneQueries.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");
bool Shown(IUiWindow w) => w.IsShown.Value && w.WindowObject.ActiveInHierarchy;

SceneManager.LoadScene("StartScene");
Frame();
loop.NotifyPause(false);
if (!RunUntil(() => SceneManager.ActiveScene.Name == "MetaScene", 10)) throw new InvalidOperationException("The level choice did not open.");
Run(0.5f);
if (!levelOnly) Shot("1-level-choice");

Find<LoadLevelWindow>().start!.OnClick.Invoke();
if (!RunUntil(() => SceneManager.ActiveScene.Name == "LevelScene" && LifetimeScope.Find<LevelScope>() is not null, 20)) throw new InvalidOperationException("The level did not open.");
var container = LifetimeScope.Find<LevelScope>()!.Container;
var windows = container.Resolve<UiWindowsManager>();
var start = (StartWindow)windows.Windows[typeof(StartWindow)];
RunUntil(() => Shown(start), 3);
Run(1.5f);
Shot("2-level-start");
start.AnimateClose();
RunUntil(() => !Shown(start), 5);

var select = (SelectCardsWindow)windows.Windows[typeof(SelectCardsWindow)];
RunUntil(() => Shown(select), 12);
Run(1.2f);
if (!levelOnly) Shot("3-card-offer");
// The first offered card's own button, as the player's click would press it.
var firstView = select.Views[0];
(select.OfferedCards[0] is Data.Cards.CoreGetUnitCard ? firstView.getUnitCardUI?.button : firstView.getEffectCardUI?.button)?.OnClick.Invoke();
RunUntil(() => Time.TimeScale == 1f, 3);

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
Run(12f, Tap);
Shot("4-fight");
if (levelOnly) return Finish();

var registry = container.Resolve<EnemiesContainer>();
var towers = registry.GetEnemies().OfType<TowerUnit>().Where(t => t.MustDestroyToWin).OrderBy(t => t.Transform.Position.Z).ToList();
var first = towers[0];
first.GetDamage(1e6f, 0, false, DamageType.Weapon, "screenshots", null, null, null, EquipType.MainWeapon);
Run(0.6f);
Shot("5-tower-falling");

SceneQueries.FindObjectsOfType<ShowWindowButton>().First(b => b.type == ShowWindowButton.PauseWindow && b.SceneObject.Name == "PauseButton").OnClick().Forget();
Run(0.5f);
Shot("6-pause");
var pause = (PauseWindow)windows.Windows[typeof(PauseWindow)];
pause.SceneObject.GetComponentsInChildren<ShowWindowButton>().First(b => b.type == ShowWindowButton.SettingsWindow).OnClick().Forget();
Run(0.5f);
Shot("7-settings");
((SettingsWindow)windows.Windows[typeof(SettingsWindow)]).InvokeClose();
Run(0.2f);
pause.CloseWindow();
Run(0.5f);

foreach (var tower in towers.Skip(1)) tower.GetDamage(1e6f, 0, false, DamageType.Weapon, "screenshots", null, null, null, EquipType.MainWeapon);
var win = (WinWindow)windows.Windows[typeof(WinWindow)];
RunUntil(() => Shown(win), 5);
Run(1.5f);
Shot("8-win");
win.btn!.OnClick.Invoke();
RunUntil(() => SceneManager.ActiveScene.Name == "MetaScene", 20);
Run(0.5f);
var choice = Find<LoadLevelWindow>();
choice.Index = 0;
Shot("9-level-choice-won");
return Finish();

int Finish()
{
    loop.Dispose();
    RL.CloseWindow();
    Directory.Delete(data, true);
    Console.WriteLine($"problems={problems}");
    return problems == 0 ? 0 : 1;
}
