using Units;
using Units.Weapons;

namespace Morrowfen.Game.Tests.Units;

/// <summary>The shipped units' looks as their units use them: models that build, mounts the weapons turn, limbs the clips move.</summary>
public sealed class UnitLookTests : IDisposable
{
    private readonly TestLoop _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Every_shipped_unit_builds_its_models_aims_from_its_own_mount_and_its_clips_find_every_part_they_move()
    {
        var templates = Resources.LoadAll<SceneObject>("Templates/Units")
            .Where(t => t.GetComponent<TowerUnit>() is not null || t.GetComponent<ZombieUnit>() is not null).ToList();
        Assert.True(templates.Count >= 14, $"only {templates.Count} unit templates");
        // Copies under an inactive holder: references are resolved, no game code runs.
        var holder = new SceneObject("Looks");
        holder.SetActive(false);
        foreach (var template in templates)
        {
            var unit = EngineObject.Instantiate(template, holder.Transform);
            var sources = unit.GetComponentsInChildren<ModelMeshSource>(includeInactive: true);
            Assert.True(sources.Length >= 2, $"{template.Name}: {sources.Length} models");
            foreach (var s in sources)
                Assert.True(ModelMeshSource.SharedMesh(s.Parts).VertexCount > 0, $"{template.Name}: '{s.Name}' builds no mesh");
            if (unit.GetComponent<TowerUnit>() is not null)
            {
                var model = unit.Transform.Find("Active/Model")!;
                foreach (var weapon in unit.GetComponentsInChildren<Weapon>(includeInactive: true))
                {
                    // A missing mount falls back to the tower itself: the gun would neither turn nor fire from its barrel.
                    Assert.True(weapon.BodyField.Exists() && weapon.BodyField!.IsChildOf(model), $"{template.Name}: weapon '{weapon.Name}' turns no mount of its look");
                    Assert.True(weapon.ProjectileStart.Exists() && weapon.ProjectileStart!.IsChildOf(weapon.BodyField!), $"{template.Name}: weapon '{weapon.Name}' has no muzzle on its mount");
                }
            }
            // Every part a clip of the unit's controller moves is in its look (a missing one only warns at run time).
            var controller = unit.GetComponent<Animator>()!.Controller!;
            foreach (var clip in controller.AnimationClips)
                foreach (var track in clip.tracks)
                    Assert.True(string.IsNullOrEmpty(track.path) || unit.Transform.Find(track.path) is not null,
                        $"{template.Name}: clip '{clip.Name}' moves '{track.path}', which its look lacks");
        }
    }
}
