/*
 * Declares data types that give the asset loader one case each of what it must fill: inherited and
 * abstract types, interfaces met by a struct and a class, generic optional values, private
 * serialised fields and references to other assets. The loader sets fields from JSON keys by name,
 * so renaming a field here breaks the JSON written in the tests. Field initialisers count as well,
 * since they are the values that remain when a key is absent. Two of the types also record the
 * calls the engine makes on them.
 */
#pragma warning disable CS0649 // set by the asset loader through reflection
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Assets;

// The types the asset tests load.

public enum Side { Player = 0, Ally = 1, Enemy = 2 }

/// <summary>
/// JSON gives combinations as a list of names: "Fast, Heavy" becomes 1 | 2 = 3.
/// </summary>
[Flags]
public enum Tags { None = 0, Fast = 1, Heavy = 2 }

/// <summary>
/// Abstract, so it can be the type of a field or a requested load but must be refused as a "$type".
/// </summary>
public abstract class WeaponConfig : DataAsset
{
    public float Damage;
}

public sealed class MeleeWeapon : WeaponConfig
{
    public bool Aoe;
}

public sealed class RangedWeapon : WeaponConfig
{
    public Projectile? ProjectileTemplate;
    /// <summary>
    /// Stays 7 when the JSON leaves the key out; a test relies on this.
    /// </summary>
    public float Speed = 7f;
}

public interface ICondition
{
    Side Side { get; }
}

[Serializable]
public struct ByUnit : ICondition
{
    /// <summary>
    /// Private and lower-case, so the JSON key is "side"; the property only exposes it.
    /// </summary>
    [SerializeField] private Side side;
    public List<UnitConfig> Units;
    public readonly Side Side => side;
}

[Serializable]
public sealed class ByWeapon : ICondition
{
    /// <summary>
    /// Fixed in code and not read from JSON, unlike the side of ByUnit.
    /// </summary>
    public Side Side => Side.Enemy;
    public WeaponConfig[] Weapons = Array.Empty<WeaponConfig>();
}

/// <summary>Shaped like the game's optional value: fields named as the JSON keys.</summary>
[Serializable]
public struct Maybe<T>
{
    [SerializeField] private bool enabled;
    [SerializeField] private T value;
    public readonly bool Enabled => enabled;
    public readonly T Value => value;
}

/// <summary>An optional value whose fields are named otherwise: the marker maps the JSON keys.</summary>
[Serializable]
[OptionalShape(enabledField: "_on", valueField: "_held")]
public struct Switchable<T>
{
    /// <summary>
    /// The names do not match the JSON keys "enabled" and "value"; the attribute's two strings must
    /// follow any renaming of these fields.
    /// </summary>
    [SerializeField] private bool _on;
    [SerializeField] private T _held;
    public readonly bool Enabled => _on;
    public readonly T Value => _held;
}

[Serializable]
public sealed class Stats
{
    /// <summary>
    /// JSON may give only some of these: with just "Health": 40, MoveSpeed is still 5.
    /// </summary>
    public float Health = 10f;
    public float MoveSpeed = 5f;
    public int Armor;
}

public sealed class UnitConfig : DataAsset
{
    public string Title = "";
    public Side Side;
    public Tags Tags;
    public Stats Characteristics = new();
    public WeaponConfig? DefaultWeapon;
    public List<ICondition> Conditions = new();
    public Maybe<float> Chance;
    public Switchable<UnitConfig?> LinkedTo;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public int[] Counts = Array.Empty<int>();
    public byte Level;
    public float? Limit;
    public Texture2D? Icon;
    public TextAsset? Shader;
    public UnitConfig? Next;
    public SceneObject? Template;
    [SerializeField] private int _hidden;
    public int Hidden => _hidden;

    /// <summary>
    /// Lets a test prove that the callback ran once per instance, however often the asset is
    /// requested.
    /// </summary>
    public int LoadedCalls;
    protected internal override void OnLoaded() => LoadedCalls++;
}

public sealed class Projectile : Behaviour
{
    public float Lifetime;
}

/// <summary>Records its lifecycle into a shared list.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Static, so it gathers entries from all probes and keeps them from one test to the next until
    /// it is cleared.
    /// </summary>
    public static readonly List<string> Events = new();
    public string Label = "";
    public SceneObject? Target;
    public Transform? Point;
    public Marker? MarkerRef;
    public UnitConfig? Config;
    public SceneObject? Spawn;
    public List<Marker> Markers = new();

    /// <summary>
    /// Reads Label at the moment of the call, so the label has to be filled in before Awake runs to
    /// show up in the entry.
    /// </summary>
    protected override void Awake() => Events.Add(Label + ":Awake");
    protected override void Start() => Events.Add(Label + ":Start");
}

public sealed class Marker : Behaviour
{
    public int Value;
}
