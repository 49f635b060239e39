using Data.Units;
using Units;
using Units.Weapons;

namespace Morrowfen.Game.Tests.Units;

/// <summary>The shipped units' looks as their units use them: models that build, mounts the weapons turn, limbs the clips move.</summary>
public sealed class UnitLookTests : IDisposable
{
    private readonly UnitWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void EveryShippedUnit_BuildsItsModels_AimsFromItsOwnMount_AndItsClipsFindEveryPartTheyMove()
    {
        var templates = Resources.LoadAll<SceneObject>("Templates/Units")
            .Where(t => t.GetComponent<TowerUnit>() is not null || t.GetComponent<ZombieUnit>() is not null).ToList();
        Assert.True(templates.Count >= 14, $"only {templates.Count} unit templates");
        foreach (var template in templates)
        {
            var unit = _w.Container.Instantiate(template);
            if (unit.GetComponent<ZombieUnit>() is { } zombie)
                zombie.Initialise(Resources.LoadAll<ZombieUnitConfig>("Configs/Units").First(c => c.UnitTemplate == template), null);
            _w.Loop.Step();
            var sources = unit.GetComponentsInChildren<ModelMeshSource>(includeInactive: true);
            Assert.True(sources.Length >= 2, $"{template.Name}: {sources.Length} models");
            foreach (var s in sources)
                Assert.True(s.GetComponent<MeshFilter>()?.SharedMesh is { VertexCount: > 0 }, $"{template.Name}: '{s.Name}' builds no mesh");
            if (unit.GetComponent<TowerUnit>() is not null)
            {
                var model = unit.Transform.Find("Active/Model")!;
                foreach (var weapon in unit.GetComponentsInChildren<Weapon>())
                {
                    // A reference that misses falls back to the tower itself: the gun would never turn nor fire from its barrel.
                    Assert.True(weapon.Body.IsChildOf(model), $"{template.Name}: weapon '{weapon.Name}' turns '{weapon.Body.Name}'");
                    Assert.True(weapon.ProjectileStart.Exists() && weapon.ProjectileStart!.IsChildOf(weapon.Body), $"{template.Name}: weapon '{weapon.Name}' has no muzzle on its mount");
                }
                Assert.NotNull(unit.Transform.Find("Destroyed/Rubble"));
            }
        }
        Assert.Empty(_w.Warnings);
    }
}
