using Morrowfen.Tools;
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
using var w = new ShotWindow(output, width, height, "Morrowfen models", "mf-gallery");
var (container, windows) = w.EnterChosenDay();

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
w.Shot("models-towers" + suffix);
Clear();
TowerRows(k => $"Templates/Models/Towers/{k}Rubble");
w.Shot("models-rubble" + suffix);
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
w.Run(0.5f);
w.Shot("models-zombies" + suffix);
w.Step(0.17f);
w.Shot("models-zombies-stride" + suffix);
foreach (var a in animators) a.SetTrigger("on_attack");
w.Step(0.28f);
w.Shot("models-zombies-attack" + suffix);
return Finish();

int Finish() => w.Finish();
