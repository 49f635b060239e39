/*
 * Loads JSON templates from a temporary resource folder, instantiates them and checks that the
 * copies take part in ray casts and navigation. The templates are written first, then loaded and
 * instantiated, and only then is the loop stepped so that the agent walks. The same raycast idea
 * is used before and after the walk to show that collider and agent move together.
 */
using System.Numerics;
using Morrowfen.Engine.Tests.Assets;

namespace Morrowfen.Engine.Tests.Navigation;

/// <summary>Colliders and agents come from JSON templates: their fields load and their copies join the worlds.</summary>
public sealed class TemplateLoadingTests : IDisposable
{
    private readonly TempResources _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Templates_with_colliders_and_agents_load_and_their_copies_work()
    {
        _f.Write("Templates/Ground.json", """
            { "name": "Ground", "layer": "Ground", "transform": { "position": [0, -0.5, 0], "scale": [40, 1, 40] },
              "components": [ { "$type": "Morrowfen.Engine.BoxCollider" } ] }
            """);
        _f.Write("Templates/Tower.json", """
            { "name": "Tower", "layer": "TransparentFX",
              "components": [
                { "$type": "Morrowfen.Engine.BoxCollider", "center": [0, 1, 0], "size": [3, 2, 3] },
                { "$type": "Morrowfen.Engine.NavObstacle" } ] }
            """);
        _f.Write("Templates/Zombie.json", """
            { "name": "Zombie", "layer": "Water",
              "components": [
                { "$type": "Morrowfen.Engine.CapsuleCollider", "radius": 0.4, "height": 1.8, "direction": "Y", "center": [0, 0.9, 0] },
                { "$type": "Morrowfen.Engine.NavAgent", "maxSpeed": 2, "radius": 0.4 } ] }
            """);
        // The ground keeps its template transform: a unit box scaled to 40 x 1 x 40 and lowered by
        // 0.5, so its top lies at y = 0.
        EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Ground"));
        var tower = EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Tower"), new Vector3(0, 0, 5), Quaternion.Identity);
        var zombie = EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Zombie"), new Vector3(0, 0, 0), Quaternion.Identity);

        var agent = zombie.GetComponent<NavAgent>()!;
        Assert.Equal(2f, agent.MaxSpeed);
        Assert.Equal(0.4f, agent.Radius);
        // The zombie at z = 0 stands before the tower, whose near face is at z = 3.5, so the ray
        // meets the capsule's side at z = -0.4.
        Assert.True(Morrowfen.Engine.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, 100, LayerMask.GetMask("TransparentFX", "Water")));
        Assert.Same(zombie, hit.SceneObject);
        Assert.Equal(-0.4f, hit.Point.Z, 4);

        agent.SetDestination(new Vector3(0, 0, 10));
        _f.Loop.Steps(60 * 8);
        Assert.True(Vector3.Distance(agent.Position, new Vector3(0, 0, 10)) <= 0.2f, $"{agent.Position}");
        // The walk went round the tower, and the zombie's collider went with it.
        Assert.True(Morrowfen.Engine.Physics.Raycast(new Vector3(0, 1, 20), -Vector3.UnitZ, out hit, 100, LayerMask.GetMask("TransparentFX", "Water")));
        Assert.Same(zombie, hit.SceneObject);
        Assert.NotNull(tower);
    }
}
