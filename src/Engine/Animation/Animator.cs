/*
 * Runs each layer of a compiled controller as its own state machine over one shared set of
 * parameters. Bind compiles the controller and rebuilds the parameter, layer and track arrays
 * together, because their indices only have meaning for the controller in _c. Parameter calls and
 * state queries bind on demand through EnsureBound. Advance then takes each layer in turn:
 * AdvanceLayer moves its state and fires clip events, and ApplyTracks writes the pose. Event
 * handlers can change states, swap the controller or disable the object in the middle of a step,
 * so the step compares _version, _c and the enabled state after handlers run and stops when they
 * differ.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Morrowfen.Engine;

/// <summary>
/// Plays a controller's state machine. Advances in the loop's Animation phase (after Update, before LateUpdate):
/// transitions are taken, clip time moves on, events crossed fire in order, and tracks pose named children.
/// Clip events call the method named by the event on the first component of this object that has a method of
/// that name taking one string (or nothing), with the event's argument.
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] private RuntimeAnimatorController? controller;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>
    /// Null while nothing is bound, and also after a controller failed to compile; EnsureBound
    /// tries again on the next call that needs it.
    /// </summary>
    private CompiledController? _c;
    /// <summary>
    /// Has one slot per parameter, like _ints, and both use the same index. Float values are read
    /// from here; ints, bools and triggers are read from _ints, the last two as 0 or 1.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private LayerState[] _layers = Array.Empty<LayerState>();
    /// <summary>
    /// Holds the tracks of all states of all layers in one flat array, at state.FirstTrack plus the
    /// track's index. _tints has the same layout.
    /// </summary>
    private TrackBinding[] _bindings = Array.Empty<TrackBinding>();
    private ITintable?[] _tints = Array.Empty<ITintable?>();
    // Event receivers by function name, with the component bound. They outlive a controller swap (they belong to
    // the object's components, and a pooled unit swaps controllers at every life); names without a receiver and
    // receivers whose component is gone are looked up again after a swap.
    private readonly Dictionary<string, (Component? owner, Action<string>? call)> _receivers = new(StringComparer.Ordinal);
    /// <summary>
    /// Remembers what was already warned about, so a call made every frame logs once per binding.
    /// </summary>
    private readonly HashSet<int> _warnedParameters = new();
    /// <summary>
    /// Changes whenever a state is entered, defaults are restored or a controller is bound. A
    /// running step keeps a copy and compares it to learn that an event handler interfered.
    /// </summary>
    private int _version;
    internal int SystemIndex = -1;

    /// <summary>
    /// The loop in AdvanceLayer counts from 0 through this value, so one step makes at most five
    /// passes; frame time still left after them is dropped.
    /// </summary>
    private const int MaxHopsPerStep = 4;
    /// <summary>
    /// Bounds the catch-up of a looping clip after a very long step: events of cycles further back
    /// than this are skipped.
    /// </summary>
    private const int MaxEventCyclesPerStep = 64;

    private struct LayerState
    {
        /// <summary>
        /// Index into the layer's States; it is only valid for the controller in _c.
        /// </summary>
        public int State;
        /// <summary>
        /// Seconds of state time since entry. It is not wrapped for loops or stopped at the clip's
        /// end: 5 s into a 2 s clip stays 5.
        /// </summary>
        public float Time;
    }

    /// <summary>
    /// A track's target, found once at bind time; the key pair sampled last; for rotations, the angles last
    /// written and the target's version just after (a later write by anyone else moves the version).
    /// </summary>
    private struct TrackBinding
    {
        public Transform? Target;
        /// <summary>
        /// Upper key of the last pair found. Zero is no valid upper key, so a fresh binding
        /// searches from the front. When the clip's tracks share key times, only the first track's
        /// cursor is used.
        /// </summary>
        public int Cursor;
        public int WrittenVersion;
        public Vector3 LastEuler;
    }

    /// <summary>FNV-1a over the name's characters: one 32-bit value per name, the same everywhere.</summary>
    public static int StringToHash(string name)
    {
        // The multiplications are meant to wrap and the result may not fit a positive int, so
        // overflow checks must stay off here.
        unchecked
        {
            var h = 2166136261u;
            // Null hashes like the empty string. Each 16-bit character feeds two bytes, low byte
            // first: 'A' feeds 0x41, then 0x00.
            foreach (var ch in name ?? "")
            {
                h = (h ^ (byte)ch) * 16777619u;
                h = (h ^ (byte)(ch >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    /// <summary>The controller played; setting it swaps the state machine (see the notes on <see cref="Bind"/>).</summary>
    public RuntimeAnimatorController? Controller
    {
        get => controller;
        set
        {
            // Setting the same controller again is a no-op, so states, parameters and pending
            // triggers stay as they are.
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            Bind(keepState: true);
        }
    }

    public bool HasController => controller is not null;
    /// <summary>
    /// NaN and infinity become 1 here. The public field can be written without this check, so
    /// StateSpeed tests the final product again.
    /// </summary>
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? value : 1f; }

    /// <summary>
    /// The counts, lists and HasParameter read _c without binding: until something has bound the
    /// controller they report zero, empty or false.
    /// </summary>
    public int LayerCount => _c?.Layers.Length ?? 0;
    public int ParameterCount => _c?.Parameters.Length ?? 0;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _c?.Parameters ?? Array.Empty<AnimatorControllerParameter>();
    /// <summary>
    /// Throws when the index is out of range, which includes any index while nothing is bound.
    /// </summary>
    public AnimatorControllerParameter GetParameter(int index) => Parameters[index];

    /// <summary>The clips of the current controller (overrides applied).</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => _c?.Clips ?? Array.Empty<AnimationClip>();

    /// <summary>
    /// Compares only the last part of the asset name, case-sensitively; when clips in different
    /// folders share it, the first one listed wins.
    /// </summary>
    public AnimationClip? GetClip(string clipName)
    {
        foreach (var clip in AnimationClips)
            if (clip.ClipName == clipName) return clip;
        return null;
    }

    public bool HasParameter(int hash) => _c is not null && _c.ParameterIndex.ContainsKey(hash);
    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    // ---- parameters ----

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    /// <summary>
    /// The hash must come from StringToHash. Without the name, a warning can only print the number.
    /// </summary>
    public void SetTrigger(int hash) => SetTrigger(hash, null);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int hash) => ResetTrigger(hash, null);

    private void SetTrigger(int hash, string? name)
    {
        // The trigger stays set over any number of frames until a transition consumes it,
        // ResetTrigger clears it or the defaults are restored.
        if (Find(hash, name, AnimatorParameterType.Trigger, out var i)) _ints[i] = 1;
    }

    private void ResetTrigger(int hash, string? name)
    {
        if (Find(hash, name, AnimatorParameterType.Trigger, out var i)) _ints[i] = 0;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int hash, bool value) => SetBool(hash, value, null);

    private void SetBool(int hash, bool value, string? name)
    {
        if (Find(hash, name, AnimatorParameterType.Bool, out var i)) _ints[i] = value ? 1 : 0;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int hash) => GetBool(hash, null);
    private bool GetBool(int hash, string? name) => Find(hash, name, AnimatorParameterType.Bool, out var i) && _ints[i] != 0;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);

    private void SetFloat(int hash, float value, string? name)
    {
        if (Find(hash, name, AnimatorParameterType.Float, out var i)) _floats[i] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int hash) => GetFloat(hash, null);
    /// <summary>
    /// A missing parameter, a wrong type or no controller reads as 0, as in the other getters, so
    /// the result alone does not prove that the parameter exists.
    /// </summary>
    private float GetFloat(int hash, string? name) => Find(hash, name, AnimatorParameterType.Float, out var i) ? _floats[i] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);

    private void SetInteger(int hash, int value, string? name)
    {
        if (Find(hash, name, AnimatorParameterType.Int, out var i)) _ints[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int hash) => GetInteger(hash, null);
    private int GetInteger(int hash, string? name) => Find(hash, name, AnimatorParameterType.Int, out var i) ? _ints[i] : 0;

    /// <summary>True while a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(string name) => Find(StringToHash(name), name, AnimatorParameterType.Trigger, out var i) && _ints[i] != 0;

    /// <summary>
    /// Gives the parameter's slot, valid only when the result is true: after a type mismatch index
    /// is set as well, but must not be used.
    /// </summary>
    private bool Find(int hash, string? name, AnimatorParameterType type, out int index)
    {
        EnsureBound();
        index = -1;
        if (_c is null || !_c.ParameterIndex.TryGetValue(hash, out index))
        {
            // Without a bound controller the call fails silently, since there is nothing to check
            // the name against.
            if (_c is not null && _warnedParameters.Add(hash))
                Log.Warning($"Animator on '{Name}': parameter '{name ?? hash.ToString()}' does not exist in controller '{_c.Name}'.");
            return false;
        }
        var actual = _c.Parameters[index].type;
        if (actual == type) return true;
        // The wanted type is mixed into the key, so asking for the same parameter as a second
        // wrong type is reported separately.
        if (_warnedParameters.Add(hash ^ (int)type))
            Log.Warning($"Animator on '{Name}': parameter '{_c.Parameters[index].name}' is a {actual}, not a {type}.");
        return false;
    }

    // ---- state ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBound();
        // The unsigned cast turns a negative layer into a huge number, so one comparison covers
        // both ends of the range.
        if (_c is null || (uint)layer >= (uint)_layers.Length) return default;
        var ls = _layers[layer];
        var st = _c.Layers[layer].States.Length == 0 ? null : _c.Layers[layer].States[ls.State];
        if (st is null) return default;
        var len = st.Clip?.EffectiveLength ?? 1f;
        // Normalised time counts cycles: 3 s into a 2 s clip gives 1.5. The length is passed on
        // raw, so a clip of length 0 reports 0 although its time was divided by 1.
        return new AnimatorStateInfo(st.NameHash, ls.Time / len, st.Clip?.length ?? 0f, st.Clip?.loop ?? false, StateSpeed(st));
    }

    public string? GetCurrentStateName(int layer)
    {
        EnsureBound();
        if (_c is null || (uint)layer >= (uint)_layers.Length || _c.Layers[layer].States.Length == 0) return null;
        return _c.Layers[layer].States[_layers[layer].State].Name;
    }

    // ---- lifecycle ----

    protected override void Awake() => EnsureBound();

    protected override void OnEnable()
    {
        // Binds before registering, so that the arrays are filled by the time the system steps
        // this animator.
        EnsureBound();
        AnimatorSystem.Current.Register(this);
    }

    protected override void OnDisable()
    {
        // The reset after this also bumps _version, so a step whose event handler disabled the
        // object stops there.
        AnimatorSystem.Current.Unregister(this);
        // Re-enabling starts from the default states and parameter values.
        ResetToDefaults();
    }

    private void EnsureBound()
    {
        if (_c is null && controller is not null) Bind(keepState: false);
    }

    /// <summary>
    /// Binds the controller. On a swap, parameters that the new controller also has keep their values and each
    /// layer stays in a state of the same name (at the same time), so an override swaps clips without a jump.
    /// </summary>
    private void Bind(bool keepState)
    {
        // The old arrays are kept because the fields are replaced below, and values must be
        // carried over between two different index layouts.
        var old = _c;
        var oldFloats = _floats;
        var oldInts = _ints;
        var oldLayers = _layers;
        _version++;
        // Dropping dead entries lets BindReceivers and Fire look those names up again. Remove is
        // allowed while enumerating a Dictionary in modern .NET; adding an entry here would throw.
        foreach (var (function, bound) in _receivers)
            if (bound.call is null || bound.owner is null || bound.owner.IsDestroyed) _receivers.Remove(function);
        _warnedParameters.Clear();
        CompiledController? c = null;
        if (controller is not null)
        {
            // In Strict mode the filter lets the exception reach the caller. Otherwise it is
            // logged, c stays null and the arrays are emptied below.
            try { c = controller.Compiled; }
            catch (Exception e) when (!GameLoop.HasCurrent || !GameLoop.Current.Strict)
            {
                Log.Error($"Animator on '{Name}': controller '{controller.Name}' cannot be used: {e.Message}");
            }
        }
        _c = c;
        if (c is null)
        {
            _floats = Array.Empty<float>();
            _ints = Array.Empty<int>();
            _layers = Array.Empty<LayerState>();
            _bindings = Array.Empty<TrackBinding>();
            _tints = Array.Empty<ITintable?>();
            return;
        }
        _floats = new float[c.Parameters.Length];
        _ints = new int[c.Parameters.Length];
        _layers = new LayerState[c.Layers.Length];
        // Needs _c and the new arrays in place. It runs before the carry-over, so parameters and
        // layers without a match in the old controller keep their defaults.
        ResetToDefaults();
        if (keepState && old is not null)
        {
            for (var i = 0; i < c.Parameters.Length; i++)
            {
                // Matched by name hash, as the same parameter may have another index in the new
                // controller. A parameter whose type changed keeps its default; a pending trigger
                // survives the swap.
                if (!old.ParameterIndex.TryGetValue(c.Parameters[i].NameHash, out var oi)) continue;
                if (old.Parameters[oi].type != c.Parameters[i].type) continue;
                _floats[i] = oldFloats[oi];
                _ints[i] = oldInts[oi];
            }
            // Layers are matched by position, not by name.
            for (var l = 0; l < c.Layers.Length && l < old.Layers.Length; l++)
            {
                if (old.Layers[l].States.Length == 0) continue;
                var hash = old.Layers[l].States[oldLayers[l].State].NameHash;
                var states = c.Layers[l].States;
                for (var s = 0; s < states.Length; s++)
                {
                    if (states[s].NameHash != hash) continue;
                    // Time is carried in seconds, not as a fraction: 1.5 s into a 2 s clip goes on
                    // at 1.5 s in a 3 s clip, halfway instead of three quarters.
                    _layers[l] = new LayerState { State = s, Time = oldLayers[l].Time };
                    break;
                }
            }
        }
        // Slots follow the new controller's FirstTrack values, so the old bindings cannot be
        // reused even when every state kept its name.
        ResolveTargets(c);
        BindReceivers(c);
    }

    // The receivers of the clips' events are looked up with the controller (when a body is made or swaps its
    // controller), not at each event's first firing inside a frame. Only found ones are kept: a name without a
    // receiver is looked up (and warned about) when it fires, as components may still come.
    private void BindReceivers(CompiledController c)
    {
        foreach (var clip in c.Clips)
        {
            if (clip is null) continue;
            foreach (var e in clip.events)
            {
                if (string.IsNullOrEmpty(e.function) || _receivers.ContainsKey(e.function)) continue;
                var bound = FindReceiver(e.function);
                if (bound.call is not null) _receivers[e.function] = bound;
            }
        }
    }

    private void ResetToDefaults()
    {
        // Without a controller the arrays are empty and there is nothing to restore.
        if (_c is null) return;
        for (var i = 0; i < _c.Parameters.Length; i++)
        {
            var p = _c.Parameters[i];
            _floats[i] = p.defaultFloat;
            // Triggers fall to the last case and start cleared; a float's slot here is just
            // zeroed.
            _ints[i] = p.type switch
            {
                AnimatorParameterType.Int => p.defaultInt,
                AnimatorParameterType.Bool => p.defaultBool ? 1 : 0,
                _ => 0,
            };
        }
        for (var l = 0; l < _layers.Length; l++) _layers[l] = new LayerState { State = _c.Layers[l].DefaultState, Time = 0f };
        _version++;
    }

    private void ResolveTargets(CompiledController c)
    {
        // Slots of null tracks and of paths that are not found keep a null Target, which
        // ApplyTracks skips, so the other tracks keep their index.
        _bindings = new TrackBinding[c.TrackCount];
        _tints = new ITintable?[c.TrackCount];
        for (var l = 0; l < c.Layers.Length; l++)
        {
            foreach (var state in c.Layers[l].States)
            {
                var tracks = state.Clip?.tracks;
                var n = tracks?.Count ?? 0;
                for (var k = 0; k < n; k++)
                {
                    var tr = tracks![k];
                    if (tr is null) continue;
                    var target = string.IsNullOrEmpty(tr.path) ? Transform : Transform.Find(tr.path);
                    if (target is null)
                    {
                        Log.Warning($"Animator on '{Name}': clip '{state.Clip!.Name}' animates '{tr.path}', which is not a child of this object.");
                        continue;
                    }
                    // A state whose FirstTrack is 5 has its third track (k = 2) in slot 7.
                    var i = state.FirstTrack + k;
                    _bindings[i].Target = target;
                    // Cannot match the version just read, so the first rotation is written even
                    // when its angles are zero and equal the untouched LastEuler.
                    _bindings[i].WrittenVersion = target.Version - 1;
                    if (tr.property == AnimationTrackProperty.Tint)
                    {
                        _tints[i] = target.GetComponent<ITintable>();
                        if (_tints[i] is null)
                            Log.Warning($"Animator on '{Name}': clip '{state.Clip!.Name}' tints '{tr.path}', which has nothing to tint.");
                    }
                }
            }
        }
    }

    private float StateSpeed(CompiledController.State st)
    {
        // State speed, optional float parameter and animator speed multiply: 2 × 0.5 × 1 plays at
        // normal speed. A negative SpeedParameter means there is none.
        var s = st.Speed * (st.SpeedParameter >= 0 ? _floats[st.SpeedParameter] : 1f) * speed;
        // Clips do not play backwards: a negative or broken speed holds the pose.
        return float.IsFinite(s) && s > 0f ? s : 0f;
    }

    // ---- the frame ----

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (_c is null) return;
        // A delta of zero still takes transitions and poses the targets; only clip time and events
        // stand still.
        var dt = updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta;
        var c = _c;
        for (var l = 0; l < c.Layers.Length; l++)
        {
            if (c.Layers[l].States.Length == 0) continue;
            AdvanceLayer(l, dt);
            // After a swap or a disable, the local c no longer matches the arrays or the pose is
            // no longer wanted, so the remaining layers are skipped too.
            if (!ReferenceEquals(c, _c) || !IsActiveAndEnabled) return;
            // Layers write straight to their targets in order; where two animate the same property
            // of one child, the later layer wins.
            ApplyTracks(l);
        }
    }

    private void AdvanceLayer(int l, float dt)
    {
        var c = _c!;
        var layer = c.Layers[l];
        var version = _version;
        // At most one transition is taken here per step. Further ones can only come from exit
        // points reached in the loop below.
        if (TryTakeTransition(l, out var taken))
        {
            Enter(l, taken.Destination);
            // Enter has bumped _version itself; with the old copy, FireEvents would take that for
            // interference and stop after its first event.
            version = _version;
        }

        var remaining = dt;
        for (var hop = 0; hop <= MaxHopsPerStep && remaining > 0f; hop++)
        {
            var ls = _layers[l];
            var st = layer.States[ls.State];
            var s = StateSpeed(st);
            // A held state spends no time, so it fires no events and reaches no exit point.
            if (s <= 0f) return;
            var from = ls.Time;
            var to = from + remaining * s;
            // An exit-time transition whose exit point falls inside this step cuts the step there.
            var exit = FindExitPoint(l, st, from, to, out var transition);
            var end = exit ?? to;
            // Stored before the events fire, so a handler that asks for the current state sees the
            // time already moved on.
            _layers[l].Time = end;
            FireEvents(l, st, from, end, version);
            // If a handler changed a state, its choice stands and the exit found above is
            // abandoned.
            if (version != _version || !ReferenceEquals(c, _c) || !IsActiveAndEnabled) return;
            if (exit is null || transition is null) return;
            // Divided by the speed to turn state time back into frame time. With 0.5 s left at
            // speed 2, from 0.75 to an exit at 1.0 costs 0.125 s, leaving 0.375 s for the next
            // state.
            remaining -= (end - from) / s;
            Consume(transition);
            Enter(l, transition.Destination);
            version = _version;
        }
    }

    /// <summary>
    /// Starts the state from time 0, also when it is the current one, which restarts it.
    /// </summary>
    private void Enter(int l, int state)
    {
        _layers[l] = new LayerState { State = state, Time = 0f };
        _version++;
    }

    /// <summary>
    /// Finds the earliest exit point after from and up to to, among the state's own transitions
    /// whose conditions hold now. Any-state transitions are not considered here.
    /// </summary>
    private float? FindExitPoint(int l, CompiledController.State st, float from, float to, out CompiledController.Transition? found)
    {
        found = null;
        float? best = null;
        var len = st.Clip?.EffectiveLength ?? 1f;
        var loop = st.Clip?.loop ?? false;
        foreach (var t in st.Transitions)
        {
            if (!t.HasExitTime || t.Broken) continue;
            float point;
            if (loop && t.ExitTime < 1f)
            {
                // Looping: the exit point comes round every cycle.
                var cycle = MathF.Floor(from / len);
                // With a 2 s loop, exit time 0.75 and from = 3.6, this gives (1 + 0.75) × 2 = 3.5;
                // that has passed, so the next line moves it to 5.5.
                point = (cycle + t.ExitTime) * len;
                if (point <= from) point += len;
            }
            else point = t.ExitTime * len;
            // The point at from is left out, or a step starting there would find it again; one
            // exactly at to is taken.
            if (point <= from || point > to) continue;
            // On equal points the transition listed first wins.
            if (best is not null && point >= best.Value) continue;
            if (!ConditionsHold(t)) continue;
            best = point;
            found = t;
        }
        return best;
    }

    private bool TryTakeTransition(int l, out CompiledController.Transition taken)
    {
        var layer = _c!.Layers[l];
        var ls = _layers[l];
        taken = null!;
        // Any-state transitions come before the state's own, and in each list the first match
        // wins, so list order is priority.
        foreach (var t in layer.AnyState)
        {
            if (t.Broken) continue;
            // Otherwise a bool condition that stays true would restart the state at every step.
            if (t.Destination == ls.State && !t.CanTransitionToSelf) continue;
            if (t.HasExitTime && Normalized(l) < t.ExitTime) continue;
            if (!ConditionsHold(t)) continue;
            Consume(t);
            taken = t;
            return true;
        }
        foreach (var t in layer.States[ls.State].Transitions)
        {
            if (t.Broken) continue;
            // The time is not wrapped, so once a looping state is past its exit time this test
            // stays passed in later cycles, and the transition waits only for its conditions.
            if (t.HasExitTime && Normalized(l) < t.ExitTime) continue;
            if (!ConditionsHold(t)) continue;
            // A transition without exit time and without conditions would fire every frame: it needs one or the other.
            if (!t.HasExitTime && t.Conditions.Length == 0) continue;
            Consume(t);
            taken = t;
            return true;
        }
        return false;
    }

    private float Normalized(int l)
    {
        var st = _c!.Layers[l].States[_layers[l].State];
        return _layers[l].Time / (st.Clip?.EffectiveLength ?? 1f);
    }

    private bool ConditionsHold(CompiledController.Transition t)
    {
        // All conditions must hold, and an empty list holds. A mode that does not fit the
        // parameter's type fails and so blocks the transition.
        foreach (var c in t.Conditions)
        {
            // For ints, Greater and Less use the threshold as it is, while Equals and NotEqual cut
            // off its fraction: 2.9 is compared as 2.
            var p = _c!.Parameters[c.Parameter];
            var ok = p.type switch
            {
                AnimatorParameterType.Trigger or AnimatorParameterType.Bool => c.Mode switch
                {
                    AnimatorConditionMode.If => _ints[c.Parameter] != 0,
                    AnimatorConditionMode.IfNot => _ints[c.Parameter] == 0,
                    _ => false,
                },
                AnimatorParameterType.Float => c.Mode switch
                {
                    AnimatorConditionMode.Greater => _floats[c.Parameter] > c.Threshold,
                    AnimatorConditionMode.Less => _floats[c.Parameter] < c.Threshold,
                    _ => false,
                },
                _ => c.Mode switch
                {
                    AnimatorConditionMode.Greater => _ints[c.Parameter] > c.Threshold,
                    AnimatorConditionMode.Less => _ints[c.Parameter] < c.Threshold,
                    AnimatorConditionMode.Equals => _ints[c.Parameter] == (int)c.Threshold,
                    AnimatorConditionMode.NotEqual => _ints[c.Parameter] != (int)c.Threshold,
                    _ => false,
                },
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Consume(CompiledController.Transition t)
    {
        // Clears only the triggers this transition tested. Parameters are shared, so a trigger
        // used by one layer is already gone when a later layer is stepped.
        foreach (var c in t.Conditions)
            if (_c!.Parameters[c.Parameter].type == AnimatorParameterType.Trigger) _ints[c.Parameter] = 0;
    }

    // Events at times in [from, to) of state time fire once each, in time order, cycle by cycle for loops.
    private void FireEvents(int l, CompiledController.State st, float from, float to, int version)
    {
        var clip = st.Clip;
        if (clip is null || to <= from) return;
        var events = clip.SortedEvents;
        if (events.Length == 0) return;
        var len = clip.EffectiveLength;
        if (!clip.loop)
        {
            // State time runs on past the end of a clip that does not loop, so an event placed
            // after its length still fires when time gets there.
            foreach (var e in events)
            {
                if (e.time < from || e.time >= to) continue;
                Fire(clip, e);
                // Checked after each call, since a handler that changed the state makes the rest
                // of this clip's events stale.
                if (version != _version || !IsActiveAndEnabled) return;
            }
            return;
        }
        // With a 2 s clip, a step from 3.5 to 4.5 covers cycles 1 and 2: an event at 1.75 fires at
        // 3.75, one at 0.25 fires at 4.25.
        var first = (int)MathF.Floor(from / len);
        var last = (int)MathF.Floor(to / len);
        if (last - first > MaxEventCyclesPerStep) first = last - MaxEventCyclesPerStep;
        for (var cycle = first; cycle <= last; cycle++)
        {
            var offset = cycle * len;
            foreach (var e in events)
            {
                // Clamped so that an event placed beyond the length lands on its cycle's end, not
                // inside the next cycle.
                var at = offset + Math.Clamp(e.time, 0f, len);
                if (at < from || at >= to) continue;
                Fire(clip, e);
                if (version != _version || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Fire(AnimationClip clip, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.function)) return;
        if (!_receivers.TryGetValue(e.function, out var bound))
        {
            bound = FindReceiver(e.function);
            // A failed lookup is stored as well, so the search and the warning are not repeated
            // until a new binding drops the entry.
            _receivers[e.function] = bound;
            if (bound.call is null)
                Log.Warning($"Animation event '{e.function}' of clip '{clip.Name}' on '{Name}' has no receiver: no component of the object has a method of that name.");
        }
        if (bound.call is not { } receiver) return;
        // Receivers get an empty string in place of a null argument. Outside Strict mode an
        // exception is logged and the step goes on.
        try { receiver(e.argument ?? ""); }
        catch (Exception ex) when (!GameLoop.Current.Strict) { Log.Exception(ex, this); }
    }

    private (Component? owner, Action<string>? call) FindReceiver(string function)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var comp in SceneObject.Components)
        {
            // Animators are passed over, so a clip event cannot call this class's own methods.
            if (comp.IsDestroyed || comp is Animator) continue;
            // Climbs from the actual type towards Component, one level at a time, because
            // reflection does not return a base class's private methods when asked on the derived
            // type.
            for (var type = comp.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                // At one level the string version is preferred, but a version without arguments on
                // a derived class still wins over a string version on its base.
                var withArg = type.GetMethod(function, flags | BindingFlags.DeclaredOnly, null, new[] { typeof(string) }, null);
                // A method that returns a value is passed over and the search goes on. A bound
                // delegate spares later firings the cost of reflection.
                if (withArg is not null && withArg.ReturnType == typeof(void))
                    return (comp, withArg.CreateDelegate<Action<string>>(comp));
                var noArg = type.GetMethod(function, flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (noArg is not null && noArg.ReturnType == typeof(void))
                {
                    var call = noArg.CreateDelegate<Action>(comp);
                    return (comp, _ => call());
                }
            }
        }
        return (null, null);
    }

    // A crowd's animators, their arrays and their limbs lie all over the heap; fetched one after another they cost
    // most of the pose. The system asks for them a few animators ahead: the object, then its arrays, then its
    // targets, each stage reading only what the stage before fetched.

    /// <summary>Fetches the animator object itself.</summary>
    internal void PrefetchSelf() => Prefetch(this, 0);

    /// <summary>Fetches the arrays this animator reads in its step.</summary>
    internal void PrefetchState()
    {
        Prefetch(_layers, 0);
        Prefetch(_floats, 0);
        Prefetch(_ints, 0);
        Prefetch(_bindings, 0);
    }

    /// <summary>Fetches the transforms this animator will pose (from their start to their local scale).</summary>
    internal void PrefetchPose()
    {
        if (_c is null) return;
        var layers = _c.Layers;
        for (var l = 0; l < layers.Length && l < _layers.Length; l++)
        {
            var states = layers[l].States;
            // Also skips layers without states, for which no index is valid.
            if ((uint)_layers[l].State >= (uint)states.Length) continue;
            var st = states[_layers[l].State];
            // Capped by the slots that exist, so tracks added to the clip after binding do not run
            // past the array.
            var n = Math.Min(st.Clip?.tracks.Count ?? 0, _bindings.Length - st.FirstTrack);
            for (var k = 0; k < n; k++)
            {
                ref var b = ref _bindings[st.FirstTrack + k];
                // Three fetches 64 bytes apart, one per cache line on common x86 processors.
                Prefetch(b.Target, 0);
                Prefetch(b.Target, 64);
                Prefetch(b.Target, 128);
            }
        }
    }

    private static unsafe void Prefetch(object? o, int offset)
    {
        // Does nothing on processors without SSE, so callers need no check of their own.
        if (o is null || !Sse.IsSupported) return;
        // The object's address, read once; a stale one (the collector moved the object) only wastes a fetch.
        var p = *(byte**)Unsafe.AsPointer(ref o);
        // A prefetch is only a hint and raises no fault on a stale address, which is why the
        // object is not pinned.
        Sse.Prefetch0(p + 16 + offset);
    }

    // A value equal to what the target holds is not written again: a held pose costs no transform change.
    private void ApplyTracks(int l)
    {
        var ls = _layers[l];
        var st = _c!.Layers[l].States[ls.State];
        var clip = st.Clip;
        if (clip is null) return;
        var tracks = clip.tracks;
        var curves = clip.Curves;
        // The curves are built once, so the track list may have changed length since; only tracks
        // present in both are applied.
        var n = Math.Min(tracks.Count, curves.Length);
        if (n == 0) return;
        var len = clip.EffectiveLength;
        // Loops wrap: 5 s in a 2 s clip samples 5 - 2 × 2 = 1 s. Other clips hold their last pose
        // at the end.
        var t = clip.loop ? ls.Time - MathF.Floor(ls.Time / len) * len : MathF.Min(ls.Time, len);
        var first = st.FirstTrack;
        var shared = clip.SharedKeyTimes;
        // With identical key times a span found on the first curve has valid indices and the right
        // blend for all of them. The early return above ensures that a first curve exists.
        var span = shared ? curves[0].Locate(t, ref _bindings[first].Cursor) : default;
        for (var k = 0; k < n; k++)
        {
            ref var b = ref _bindings[first + k];
            var target = b.Target;
            if (target is null || target.IsDestroyed) continue;
            var curve = curves[k];
            var at = shared ? span : curve.Locate(t, ref b.Cursor);
            switch (tracks[k].property)
            {
                case AnimationTrackProperty.Position:
                {
                    var v = curve.Value(at);
                    if (target.LocalPosition != v) target.LocalPosition = v;
                    break;
                }
                case AnimationTrackProperty.Rotation:
                {
                    var v = curve.Value(at);
                    // Compares angles with angles, as the target holds a quaternion. If the
                    // version has moved, the rotation is written again even for unchanged angles.
                    if (v == b.LastEuler && target.Version == b.WrittenVersion) break;
                    target.LocalRotation = curve.Rotation(v);
                    b.LastEuler = v;
                    // Read after the write, because the write itself can move the version.
                    b.WrittenVersion = target.Version;
                    break;
                }
                case AnimationTrackProperty.Scale:
                {
                    var v = curve.Value(at);
                    if (target.LocalScale != v) target.LocalScale = v;
                    break;
                }
                case AnimationTrackProperty.Tint:
                    // Null when the target had nothing to tint at bind time; a component added
                    // later is only found by the next binding.
                    if (_tints[first + k] is { } tint)
                    {
                        var color = curve.ColorAt(at);
                        if (tint.Tint != color) tint.Tint = color;
                    }
                    break;
            }
        }
    }
}
