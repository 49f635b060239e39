using System.Numerics;
using Level;
using Morrowfen.Engine;
using Utils;
using VFX.WorldIndication;

namespace Morrowfen.Bench;

/// <summary>What the unit benchmarks stand on: walkable ground and a container with the registry, a pool, the damage channel and the behaviour services.</summary>
public static class UnitBenchWorld
{
    public static IObjectResolver Build(out EnemiesContainer registry)
    {
        var ground = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        registry = new EnemiesContainer();
        var builder = new ContainerBuilder();
        builder.RegisterInstance(registry);
        builder.Register(r =>
        {
            var pool = new SceneObject("Pool").AddComponent<ObjectPool>();
            r.Inject(pool);
            return pool;
        }, Lifetime.Singleton);
        builder.RegisterMessageBroker<DamageReceiveEvent>();
        LevelScope.RegisterAIResolvers(builder);
        return builder.Build();
    }
}
