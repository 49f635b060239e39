using Data.GameResources;
using Data.Units;
using Level;
using Units;
using Utils;
using VFX.WorldIndication;

namespace Morrowfen.Game.Tests.Units;

/// <summary>Records the rewards a tower grants.</summary>
internal sealed class RewardLog : ILevelRewardStorage
{
    public readonly List<(GameResourceBase Resource, float Amount, float At)> Entries = [];

    public void AddReward(GameResourceBase resource, float amount) => Entries.Add((resource, amount, Time.TimeSinceStart));
}

/// <summary>
/// A level in miniature: a strict loop, walkable ground, a container with the registry, the object pool and the
/// damage, level-end and reward channels, and the shipped tower and zombie templates.
/// </summary>
internal sealed class UnitWorld : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _logs = [];
    private readonly UnitField _field;

    public UnitWorld(Action<IContainerBuilder>? extra = null)
    {
        Loop = new TestLoop();
        _field = new UnitField(groundSize: 80f, b =>
        {
            b.RegisterInstance(Rewards).As(typeof(ILevelRewardStorage));
            b.RegisterMessageBroker<GameRewardReceivedEvent>();
            extra?.Invoke(b);
        });
        Container.Resolve<ISubscriber<DamageReceiveEvent>>().Subscribe(Damage.Add);
        Container.Resolve<ISubscriber<GameRewardReceivedEvent>>().Subscribe(m => RewardMessages.Add((m, Time.TimeSinceStart)));
        Log.MessageLogged += OnLog;
    }

    public TestLoop Loop { get; }
    public IObjectResolver Container => _field.Container;
    public EnemiesContainer Registry => _field.Registry;
    public RewardLog Rewards { get; } = new();
    public List<DamageReceiveEvent> Damage { get; } = [];
    public List<(GameRewardReceivedEvent Message, float At)> RewardMessages { get; } = [];
    public ObjectPool Pool => _field.Pool;

    public IEnumerable<string> Warnings => _logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public static ZombieUnitConfig Walker => Resources.Load<ZombieUnitConfig>("Configs/Units/Walker");
    public static TowerUnitConfig Turret => Resources.Load<TowerUnitConfig>("Configs/Units/Turret");

    /// <summary>A zombie from the shipped template, placed and initialised as the spawner does it.</summary>
    public ZombieUnit Zombie(Vector3 position, ZombieUnitConfig? config = null, bool register = true)
    {
        var template = Resources.Load<SceneObject>("Templates/Units/Zombie");
        var zombie = Container.Instantiate(template).GetComponent<ZombieUnit>()!;
        zombie.Transform.Position = position;
        zombie.Initialise(config ?? Walker, null);
        if (register) Registry.Add(zombie);
        return zombie;
    }

    /// <summary>A tower from the shipped template; it initialises itself at its first update.</summary>
    public TowerUnit Tower(Vector3 position, Action<TowerUnit>? setUp = null, bool register = true)
    {
        var template = Resources.Load<SceneObject>("Templates/Units/Tower");
        var tower = Container.Instantiate(template).GetComponent<TowerUnit>()!;
        tower.Transform.Position = position;
        setUp?.Invoke(tower);
        Loop.Step();
        if (register) Registry.Add(tower);
        return tower;
    }

    /// <summary>A hit of <paramref name="damage"/> through the unit's whole damage path.</summary>
    public static void Hit(Unit target, float damage, Unit? source = null, string name = "test") =>
        target.GetDamage(damage, 0, false, DamageType.Weapon, name, null, null, source, EquipType.MainWeapon);

    private void OnLog(LogLevel level, string text) => _logs.Add((level, text));

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        _field.Dispose();
        Loop.Dispose();
    }
}
