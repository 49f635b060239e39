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

// Sets off every shipped effect on the shipped Day 1 field, seen by the level's own camera, light and pipeline,
// and writes a picture of each group a moment after it started (the moment each reads best):
//   xvfb-run -a -s "-screen 0 1400x1100x24" dotnet run -c Release --project tools/EffectGallery -- docs/screenshots 540 960 [zoom]
// A zoom above 1 moves the camera that much nearer the field, for a closer look while authoring.
// With --fight it plays Day 3 instead: shamans (casting in their aura), ravagers (cleaving) and walkers against
// its towers (the arcane tower's three bolt shapes among them), and writes a picture every half second.
var output = args.Length > 0 ? args[0] : "screenshots";
var width = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 540;
var height = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 960;
var fight = args.Contains("--fight");
args = args.Where(a => a != "--fight").ToArray();
var zoom = args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1f;
var suffix = zoom > 1f ? "-near" : "";
// Day 3 is played with the first two days already won.
void SeedFight()
{
    if (!fight) return;
    Settings.SetInt("CurrentLevel", 2);
    Settings.SetInt("Level_0", 1);
    Settings.SetInt("Level_1", 1);
}
using var w = new ShotWindow(output, width, height, "Morrowfen effects", "mf-effects", SeedFight);
var (container, windows) = w.EnterChosenDay();

if (fight) return Fight();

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
    for (var t = 0f; t < after - 1e-4f; t += 1f / 60f) w.Step(1f / 60f);
    w.Shot(name + suffix);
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
for (var t = 0f; t < 1.5f; t += 1f / 60f) w.Step(1f / 60f);
w.Shot("effects-shrine-aura" + suffix);
return Finish();

int Fight()
{
    var container = LifetimeScope.Find<LevelScope>()!.Container;
    var select = (SelectCardsWindow)windows.Windows[typeof(SelectCardsWindow)];
    var deck = container.Resolve<CardDeck>();
    var storage = container.Resolve<LevelResourceStorage>();
    var brains = container.Resolve<Data.GameResources.BrainsResource>();
    var shaman = Resources.Load<Data.Units.ZombieUnitConfig>("Configs/Units/Shaman")!;
    var ravager = Resources.Load<Data.Units.ZombieUnitConfig>("Configs/Units/Ravager")!;
    foreach (var kind in new[] { shaman, ravager })
        if (!deck.CurrentUnitCards.Contains(kind)) deck.AddUnitCard(kind);
    var picked = typeof(SelectCardsWindow).GetField("_selectedCardIndex", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
    var spawned = 0f;
    var rounds = 0;
    void Play()
    {
        // Offers are taken as they come; the crowd is topped up every few seconds.
        if (ShotWindow.Shown(select)) picked.SetValue(select, 0);
        spawned += 1f / 30f;
        if (spawned < 3f) return;
        spawned = 0f;
        storage.Add(brains, 200);
        // A walker and a ravager each round, a shaman every third: enough casters to see, not a crowd of auras.
        var cards = deck.CurrentUnitCards.ToList();
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is not { } card) continue;
            if (i == 0 || card == ravager || card == shaman && rounds % 3 == 0) deck.TrySpawnUnit(i, card);
        }
        rounds++;
    }
    for (var t = 0f; t < 6f; t += 1f / 30f) { Play(); w.Step(1f / 30f); }
    var camera = Camera.Main!;
    var framed = camera.Transform.Position;
    for (var n = 0; n < 40; n++)
    {
        for (var t = 0f; t < 0.5f; t += 1f / 30f) { Play(); w.Step(1f / 30f); }
        if (zoom > 1f)
        {
            // Nearer, over the crowd at the towers.
            var zombies = SceneQueries.FindObjectsOfType<ZombieUnit>().Where(z => z.IsAlive).ToList();
            if (zombies.Count > 0)
            {
                var focus = zombies.Aggregate(Vector3.Zero, (a, z) => a + z.Transform.Position) / zombies.Count + new Vector3(0, 1.5f, 0);
                // Once the crowd is in the arcane spire's reach, the spire and its bolts come into the picture too.
                var spire = SceneQueries.FindObjectsOfType<TowerUnit>().FirstOrDefault(t => t.IsAlive && t.SceneObject.Name.StartsWith("Arcane", StringComparison.Ordinal));
                if (spire is not null && Vector3.Distance(spire.Transform.Position, focus) < 16f) focus = (focus + spire.Transform.Position) / 2f;
                camera.SceneObject.GetComponent<LevelCameraFraming>()!.Enabled = false;
                camera.Transform.Position = focus + (framed - focus) / zoom;
            }
        }
        w.Shot($"fight-{n:00}" + suffix);
    }
    return Finish();
}

int Finish() => w.Finish();
