using System.Numerics;
using Level;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Raylib_cs;
using SceneManagement;
using UI;
using UI.Windows;
using Units;
using RL = Raylib_cs.Raylib;

// Sets off every shipped effect on the shipped Day 1 field, seen by the level's own camera, light and pipeline,
// and writes a picture of each group a moment after it started (the moment each reads best):
//   xvfb-run -a -s "-screen 0 1400x1100x24" dotnet run -c Release --project tools/EffectGallery -- docs/screenshots 540 960 [zoom]
// A zoom above 1 moves the camera that much nearer the field, for a closer look while authoring.
var output = args.Length > 0 ? args[0] : "screenshots";
var width = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 540;
var height = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 960;
var zoom = args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1f;
var suffix = zoom > 1f ? "-near" : "";
Directory.CreateDirectory(output);
var data = Directory.CreateTempSubdirectory("mf-effects").FullName;
Settings.Store = new SettingsStore(data);
Settings.SetInt("AgreementSet", 1);
Settings.Save();

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(width, height, "Morrowfen effects");
var loop = new GameLoop(new GameLoopOptions { RandomState = 11, DataFolder = data });
loop.HasWindow = true;
RaylibRenderBackend.Install(loop);
UiRaylibRenderer.Install(loop);
var problems = 0;
Log.MessageLogged += (level, message) =>
{
    if (level < LogLevel.Warning || message.Contains("audio", StringComparison.OrdinalIgnoreCase)) return;
    problems++;
    Console.Error.WriteLine(message);
};

void Step(float dt)
{
    Screen.Width = RL.GetScreenWidth();
    Screen.Height = RL.GetScreenHeight();
    loop.Step(dt);
}

void Run(float seconds)
{
    for (var t = 0f; t < seconds; t += 1f / 30f) Step(1f / 30f);
}

bool RunUntil(Func<bool> condition, float seconds)
{
    for (var t = 0f; t < seconds && !condition(); t += 1f / 30f) Step(1f / 30f);
    return condition();
}

void Shot(string name)
{
    for (var i = 0; i < 3; i++)
    {
        Step(1f / 240f);
        RL.BeginDrawing();
        loop.Render();
        RL.EndDrawing();
    }
    Step(1f / 240f);
    RL.BeginDrawing();
    RL.ClearBackground(new Raylib_cs.Color(24, 28, 32, 255));
    loop.Render();
    var path = Path.Combine(output, $"{name}{suffix}-{width}x{height}.png");
    GameHost.SaveScreenshot(path);
    RL.EndDrawing();
    Console.WriteLine(path);
}

bool Shown(IUiWindow w) => w.IsShown.Value && w.WindowObject.ActiveInHierarchy;

SceneManager.LoadScene("StartScene");
Step(1f / 30f);
loop.NotifyPause(false);
if (!RunUntil(() => SceneManager.ActiveScene.Name == "MetaScene", 10)) throw new InvalidOperationException("The level choice did not open.");
Run(0.5f);
SceneQueries.FindObjectOfType<LoadLevelWindow>(includeInactive: true)!.start!.OnClick.Invoke();
if (!RunUntil(() => SceneManager.ActiveScene.Name == "LevelScene" && LifetimeScope.Find<LevelScope>() is not null, 20)) throw new InvalidOperationException("The level did not open.");
var windows = LifetimeScope.Find<LevelScope>()!.Container.Resolve<UiWindowsManager>();
var start = (StartWindow)windows.Windows[typeof(StartWindow)];
RunUntil(() => Shown(start), 3);
Run(1.5f);
start.AnimateClose();
RunUntil(() => !Shown(start), 5);
// Drawn frames let the camera fit the field to the interface before the towers are cleared away.
for (var i = 0; i < 5; i++)
{
    Step(1f / 30f);
    RL.BeginDrawing();
    loop.Render();
    RL.EndDrawing();
}

var towers = SceneQueries.FindObjectsOfType<TowerUnit>().ToList();
var centre = towers.Aggregate(Vector3.Zero, (s, t) => s + t.Transform.Position) / towers.Count;
var spread = towers.Max(t => MathF.Abs(t.Transform.Position.X - centre.X));
var depth = towers.Max(t => MathF.Abs(t.Transform.Position.Z - centre.Z));
foreach (var t in towers) t.SceneObject.SetActive(false);
// The interface would cover the effects; only the world is wanted here.
foreach (var canvas in SceneQueries.FindObjectsOfType<Canvas>()) canvas.SceneObject.SetActive(false);
var camera = Camera.Main!;
if (zoom > 1f)
{
    var c = camera.Transform.Position;
    var focus = centre + new Vector3(0, 1.5f, 0);
    camera.Transform.Position = focus + (c - focus) / zoom;
    camera.SceneObject.GetComponent<LevelCameraFraming>()!.Enabled = false;
}

var placed = new List<SceneObject>();
void Clear()
{
    foreach (var o in placed) if (o.Exists()) EngineObject.Destroy(o);
    placed.Clear();
}

// The template's own offset and turn are kept (a hit stands at chest height, a cone points up); a radius scales it.
void Place(string template, Vector3 at, float scale = 1f)
{
    var source = Resources.Load<SceneObject>(template) ?? throw new InvalidOperationException($"No effect '{template}'.");
    var o = EngineObject.Instantiate(source);
    // The tap marker stands on a tower's top, not on the ground.
    o.Transform.Position = at + source.Transform.LocalPosition + (template.EndsWith("TapTowerVFX") ? new Vector3(0, 3f, 0) : Vector3.Zero);
    o.Transform.Rotation = source.Transform.LocalRotation;
    if (scale != 1f) o.Transform.LocalScale = new Vector3(scale, scale, scale);
    placed.Add(o);
}

Vector3 Slot(int row, int rows, int col, int cols)
{
    var x = cols == 1 ? 0f : -spread + 2f * spread * col / (cols - 1);
    var z = rows == 1 ? 0f : depth - 2f * depth * row / (rows - 1);
    return centre + new Vector3(x, 0, z);
}

void Group(string name, float after, params (string Template, float Scale)[] effects)
{
    var rows = (effects.Length + 2) / 3;
    for (var i = 0; i < effects.Length; i++)
    {
        var cols = Math.Min(3, effects.Length - i / 3 * 3);
        Place(effects[i].Template, Slot(i / 3, Math.Max(rows, 2), i % 3, cols), effects[i].Scale);
    }
    for (var t = 0f; t < after - 1e-4f; t += 1f / 60f) Step(1f / 60f);
    Shot(name);
    Clear();
}

// Blows and bursts at their height.
Group("effects-hits", 0.12f, ("VFX/ZombieHit", 1), ("VFX/TowerHit", 1), ("Templates/Effects/ShellExplosion", 1), ("VFX/ZombieBurst", 1), ("VFX/BruteBurst", 1), ("VFX/SlamDust", 1), ("VFX/Revive", 1));
// A fall and its coins, early and late.
Group("effects-falls", 0.35f, ("VFX/TowerCollapse", 1), ("VFX/CoinShower", 1), ("VFX/KeepCollapse", 1), ("VFX/CoinShowerKeep", 1));
Group("effects-falls-late", 1.1f, ("VFX/TowerCollapse", 1), ("VFX/CoinShower", 1), ("VFX/KeepCollapse", 1), ("VFX/CoinShowerKeep", 1));
// What lasts: warnings, auras at their casters' reach, buffs, the tap marker.
Group("effects-lasting", 1.5f, ("VFX/UltWarning", 1), ("VFX/UltWarningKeep", 1), ("VFX/ShamanAura", 3), ("VFX/Blessing", 1), ("VFX/Ward", 1), ("VFX/TapTowerVFX", 1));
Place("VFX/ShrineAura", centre, 6);
for (var t = 0f; t < 1.5f; t += 1f / 60f) Step(1f / 60f);
Shot("effects-shrine-aura");
return Finish();

int Finish()
{
    loop.Dispose();
    RL.CloseWindow();
    Directory.Delete(data, true);
    Console.WriteLine($"problems={problems}");
    return problems == 0 ? 0 : 1;
}
