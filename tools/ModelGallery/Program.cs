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

// Lines up every tower kind, its rubble and every zombie kind (walking in place with its own gait) on the shipped
// Day 1 field, seen by the level's own camera, light and pipeline, and writes one picture of each line-up:
//   xvfb-run -a -s "-screen 0 1400x1100x24" dotnet run -c Release --project tools/ModelGallery -- docs/screenshots 540 960 [zoom]
// A zoom above 1 moves the camera that much nearer the line-up, for a closer look while authoring.
var output = args.Length > 0 ? args[0] : "screenshots";
var width = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 540;
var height = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 960;
var zoom = args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1f;
var suffix = zoom > 1f ? "-near" : "";
Directory.CreateDirectory(output);
var data = Directory.CreateTempSubdirectory("mf-gallery").FullName;
Settings.Store = new SettingsStore(data);
Settings.SetInt("AgreementSet", 1);
Settings.Save();

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(width, height, "Morrowfen models");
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
// Drawn frames let the camera fit the field to the interface before the line-ups replace the towers.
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
// The interface would cover the line-ups; only the world is wanted here.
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
    foreach (var o in placed) EngineObject.Destroy(o);
    placed.Clear();
}

SceneObject Place(string template, Vector3 at, float yaw)
{
    var o = EngineObject.Instantiate(Resources.Load<SceneObject>(template)!);
    o.Transform.Position = at;
    o.Transform.Rotation = EngineMath.Euler(0, yaw, 0);
    placed.Add(o);
    return o;
}

// Rows across the field, from the far towers' line to the near ones', spaced to fill the width the towers use.
Vector3 Slot(int row, int rows, int col, int cols)
{
    var x = cols == 1 ? 0f : -spread + 2f * spread * col / (cols - 1);
    var z = rows == 1 ? 0f : depth - 2f * depth * row / (rows - 1);
    return centre + new Vector3(x, 0, z);
}

string[] towerKinds = ["Turret", "Mortar", "Twin", "Volley", "Arcane", "Shrine", "Keep"];
void TowerRows(Func<string, string> template)
{
    for (var i = 0; i < towerKinds.Length; i++)
    {
        var (row, col, cols) = i < 3 ? (0, i, 3) : i < 6 ? (1, i - 3, 3) : (2, 0, 1);
        Place(template(towerKinds[i]), Slot(row, 3, col, cols), 0);
    }
}
TowerRows(k => $"Templates/Models/Towers/{k}");
Shot("models-towers");
Clear();
TowerRows(k => $"Templates/Models/Towers/{k}Rubble");
Shot("models-rubble");
Clear();

// Zombies: each kind's look under an animated body like its unit's, walking on the spot with its unit's controller.
string[] zombieKinds = ["Zombie", "Runner", "Brute", "Spitter", "Shaman", "Ravager", "Behemoth"];
var animators = new List<Animator>();
for (var i = 0; i < zombieKinds.Length; i++)
{
    var unit = Resources.Load<SceneObject>($"Templates/Units/{zombieKinds[i]}")!;
    var model = unit.Transform.Find("Flat/Body/Model")!;
    var root = new SceneObject(zombieKinds[i]);
    var flat = new SceneObject("Flat");
    flat.Transform.SetParent(root.Transform, false);
    var body = new SceneObject("Body");
    body.Transform.SetParent(flat.Transform, false);
    body.Transform.LocalPosition = new Vector3(0, 1, 0);
    var look = EngineObject.Instantiate(model.SceneObject);
    look.Name = "Model";
    look.Transform.SetParent(body.Transform, false);
    look.Transform.LocalPosition = model.LocalPosition;
    var (row, col, cols) = i < 3 ? (0, i, 3) : i < 6 ? (1, i - 3, 3) : (2, 0, 1);
    root.Transform.Position = Slot(row, 3, col, cols);
    root.Transform.Rotation = EngineMath.Euler(0, 200, 0);
    root.AddComponent<Units.Animation.AnimatorListener>();
    var animator = root.AddComponent<Animator>();
    animator.Controller = unit.GetComponent<Animator>()!.Controller;
    animator.SetFloat("move_speed", 3f);
    animators.Add(animator);
    placed.Add(root);
}
Run(0.5f);
Shot("models-zombies");
Step(0.17f);
Shot("models-zombies-stride");
foreach (var a in animators) a.SetTrigger("on_attack");
Step(0.28f);
Shot("models-zombies-attack");
return Finish();

int Finish()
{
    loop.Dispose();
    RL.CloseWindow();
    Directory.Delete(data, true);
    Console.WriteLine($"problems={problems}");
    return problems == 0 ? 0 : 1;
}
