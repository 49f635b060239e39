/*
 * Sorts the entry points of a scope into one collection per role, so that initialising, starting
 * and ticking walk just the objects taking part. ObjectResolver.CreateEntryPoints fills the set
 * through Add and runs the two initialisation lists itself. EntryPointRunner then reads the start
 * lists once and the tick arrays in every matching phase.
 */
namespace Morrowfen.Engine;

/// <summary>The entry points of one built scope, by role, in registration order.</summary>
internal sealed class EntryPointSet
{
    public EntryPointSet(ObjectResolver owner) => Owner = owner;

    public ObjectResolver Owner { get; }
    public readonly List<IInitializable> Initializables = new();
    public readonly List<IPostInitializable> PostInitializables = new();
    public readonly List<IStartable> Startables = new();
    public readonly List<IAsyncStartable> AsyncStartables = new();
    /// <summary>
    /// Replaced as a whole by Add and not changed in place, so a loop holding the array keeps a
    /// stable length.
    /// </summary>
    public ITickable[] Tickables = Array.Empty<ITickable>();
    public IFixedTickable[] FixedTickables = Array.Empty<IFixedTickable>();
    public ILateTickable[] LateTickables = Array.Empty<ILateTickable>();
    private readonly List<ITickable> _ticks = new();
    private readonly List<IFixedTickable> _fixedTicks = new();
    private readonly List<ILateTickable> _lateTicks = new();

    /// <summary>
    /// When true, CreateEntryPoints drops the set and the frame loop does not hear of it.
    /// </summary>
    public bool IsEmpty => Initializables.Count + PostInitializables.Count + Startables.Count + AsyncStartables.Count +
                           _ticks.Count + _fixedTicks.Count + _lateTicks.Count == 0;

    /// <summary>
    /// An instance lands in every collection whose role matches, so one registered as both
    /// IStartable and ITickable is started and ticked.
    /// </summary>
    public void Add(object instance, IReadOnlyList<Type> roles)
    {
        // Only the roles the registration answers: a type registered as ITickable alone is not started.
        if (Has(roles, typeof(IInitializable)) && instance is IInitializable i) Initializables.Add(i);
        if (Has(roles, typeof(IPostInitializable)) && instance is IPostInitializable pi) PostInitializables.Add(pi);
        if (Has(roles, typeof(IStartable)) && instance is IStartable s) Startables.Add(s);
        if (Has(roles, typeof(IAsyncStartable)) && instance is IAsyncStartable a) AsyncStartables.Add(a);
        if (Has(roles, typeof(ITickable)) && instance is ITickable t) _ticks.Add(t);
        if (Has(roles, typeof(IFixedTickable)) && instance is IFixedTickable f) _fixedTicks.Add(f);
        if (Has(roles, typeof(ILateTickable)) && instance is ILateTickable l) _lateTicks.Add(l);
        Tickables = _ticks.ToArray();
        FixedTickables = _fixedTicks.ToArray();
        LateTickables = _lateTicks.ToArray();
    }

    /// <summary>
    /// Compares exact types, so a role interface derived from ITickable does not count as
    /// ITickable.
    /// </summary>
    private static bool Has(IReadOnlyList<Type> roles, Type t)
    {
        for (var i = 0; i < roles.Count; i++)
            if (roles[i] == t) return true;
        return false;
    }
}
