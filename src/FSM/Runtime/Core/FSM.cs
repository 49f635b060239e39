using System.Runtime.CompilerServices;
using FSM.Runtime.Abstractions;

namespace FSM.Runtime.Core;

/// <summary>
/// A state machine. It holds only its current state; the graph is reached through the entities' lists,
/// starting from the entry point it was made with.
/// </summary>
public class FSM : IDisposable
{
    /// <summary>Transitions one chain may pass through before it is taken for a loop.</summary>
    public const int MaxChainLength = 256;

    private readonly FSMEntryPointState _entryPoint;
    private FSMState _currentState;

    /// <summary>Born standing in the entry point, which is not entered.</summary>
    public FSM(FSMEntryPointState entryPoint)
    {
        ArgumentNullException.ThrowIfNull(entryPoint);
        _entryPoint = entryPoint;
        _currentState = entryPoint;
    }

    /// <summary>
    /// Disposes every entity of the graph that is disposable, once each: a machine that is replaced must not
    /// leave its states listening to the world (subscriptions held by states end here).
    /// </summary>
    public void Dispose()
    {
        var seen = new HashSet<FSMEntity>(ReferenceEqualityComparer.Instance);
        var open = new Stack<FSMEntity>();
        open.Push(_entryPoint);
        while (open.Count > 0)
        {
            var e = open.Pop();
            if (!seen.Add(e)) continue;
            (e as IDisposable)?.Dispose();
            foreach (var n in e.Next)
            {
                if (n is not null) open.Push(n);
            }
        }
    }

    public FSMState CurrentState => _currentState;

    /// <summary>
    /// One step: updates the current state, then scans its connections in order. A plain switch to a state ends
    /// the step; a switch through transitions goes on scanning the new state's list from the next index.
    /// </summary>
    public void Update()
    {
        _currentState.OnUpdate();
        // A state that refuses every exit (a zombie waiting in the crowd) costs no read of its connections.
        if (_currentState.ExitClosed) return;
        // The entity list itself (not the read-only view) and the kind tag: this runs for every unit every frame.
        for (var i = 0; i < _currentState.next.Count; i++)
        {
            var q = _currentState;
            var e = q.next[i];
            if (e is null || !q.CanExit(e)) continue;
            switch (e.kind)
            {
                case EntityKind.State:
                    var state = Unsafe.As<FSMState>(e);
                    if (!state.CanEnter(q)) continue;
                    q.OnExit(state);
                    state.OnEnter(q);
                    _currentState = state;
                    return;
                case EntityKind.Transition:
                    var transition = Unsafe.As<FSMStateThroughTransition>(e);
                    if (!transition.CanEnter(q)) continue;
                    FollowChain(q, transition);
                    break;
            }
        }
    }

    /// <summary>Tells the current state it is left for nothing; it stays current.</summary>
    public void Stop() => _currentState?.OnExit(null);

    private void FollowChain(FSMState previous, FSMStateThroughTransition first)
    {
        previous.OnExit(first);
        try
        {
            FSMEntity x = first;
            FSMState target;
            for (var steps = 0; ; steps++)
            {
                if (steps >= MaxChainLength)
                {
                    throw new InvalidOperationException(
                        $"Transition chain from {previous.GetType().FullName} reached no state after {MaxChainLength} transitions");
                }
                var n = ((FSMStateThroughTransition)x).EnterAndGetNext(previous)
                        ?? throw new NullReferenceException($"Transition {x.GetType().FullName} led to no entity");
                if (n is FSMState s)
                {
                    target = s;
                    break;
                }
                if (n is FSMStateThroughTransition t)
                {
                    if (!t.CanEnter(previous)) throw RefusedEntry(previous, t);
                    x = t;
                    continue;
                }
                throw new Exception($"Unknown FSMEntity type {n.GetType().FullName}");
            }

            if (!target.CanEnter(previous)) throw RefusedEntry(previous, target);
            target.OnEnter(previous);
            _currentState = target;
        }
        catch when (ReferenceEquals(_currentState, previous))
        {
            // The state was already told it is left; enter it again so the machine never stands in an exited state.
            previous.OnEnter(first);
            throw;
        }
    }

    private static Exception RefusedEntry(FSMEntity from, FSMEntity to) =>
        new($"Try transit from trigger to state that can" + $"not enter from {from.GetType().FullName} to {to.GetType().FullName}");
}
