/*
 * Turns a controller asset into arrays in which states, transitions and parameters refer to each
 * other by index. Build drops null entries, resolves names layer by layer, and logs a name it
 * cannot resolve before carrying on with a fallback. A layer's state names are indexed before its
 * transitions are compiled, because a transition may lead to a later state. The private
 * constructor then fills the parameter lookup and hands each state its range of track slots,
 * counted across the layers.
 */
namespace Morrowfen.Engine;

/// <summary>A controller resolved to indices once, so the per-frame work does no name lookups.</summary>
internal sealed class CompiledController
{
    public readonly AnimatorControllerParameter[] Parameters;
    /// <summary>
    /// Maps a parameter's name hash to its index in Parameters.
    /// </summary>
    public readonly Dictionary<int, int> ParameterIndex = new();
    public readonly Layer[] Layers;
    public readonly AnimationClip[] Clips;
    public readonly string Name;
    /// <summary>The tracks of every state's clip, all layers together.</summary>
    public readonly int TrackCount;

    public sealed class Layer
    {
        public string Name = "";
        /// <summary>
        /// Index into States. It is 0 for a layer without states too, so check the length of States
        /// before using it.
        /// </summary>
        public int DefaultState;
        public State[] States = Array.Empty<State>();
        public Transition[] AnyState = Array.Empty<Transition>();
    }

    public sealed class State
    {
        public string Name = "";
        public int NameHash;
        public AnimationClip? Clip;
        public float Speed = 1f;
        /// <summary>
        /// Index into Parameters, or -1 when no parameter multiplies Speed.
        /// </summary>
        public int SpeedParameter = -1;
        public Transition[] Transitions = Array.Empty<Transition>();
        /// <summary>Where this state's tracks start in an animator's one list of track targets.</summary>
        public int FirstTrack;
    }

    public sealed class Transition
    {
        public int Destination;
        public Condition[] Conditions = Array.Empty<Condition>();
        public bool HasExitTime;
        public float ExitTime;
        public bool CanTransitionToSelf;
        /// <summary>A condition names a parameter the controller lacks: the transition is never taken.</summary>
        public bool Broken;
    }

    public struct Condition
    {
        public int Parameter;
        public AnimatorConditionMode Mode;
        public float Threshold;
    }

    private CompiledController(string name, AnimatorControllerParameter[] parameters, Layer[] layers, AnimationClip[] clips)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        Clips = clips;
        for (var i = 0; i < parameters.Length; i++) ParameterIndex.TryAdd(parameters[i].NameHash, i);
        foreach (var layer in layers)
            foreach (var state in layer.States)
            {
                // TrackCount serves as a running total: clips with 3, 0 and 5 tracks start at 0, 3
                // and 3, and the total ends at 8. A clip used by two states gets two separate
                // ranges.
                state.FirstTrack = TrackCount;
                TrackCount += state.Clip?.tracks.Count ?? 0;
            }
    }

    public static CompiledController Build(AnimatorController source, Dictionary<AnimationClip, AnimationClip?>? overrides)
    {
        var name = source.Name;
        var parameters = source.parameters.Where(p => p is not null).ToArray();
        var seen = new HashSet<int>();
        foreach (var p in parameters)
            if (!seen.Add(p.NameHash)) Log.Error($"Animator controller '{name}': parameter '{p.name}' is declared twice; the first one is used.");
        var paramIndex = new Dictionary<int, int>();
        // The first declaration of a hash wins. The constructor follows the same rule for
        // ParameterIndex, so the indices stored here agree with later lookups by hash.
        for (var i = 0; i < parameters.Length; i++) paramIndex.TryAdd(parameters[i].NameHash, i);

        var clips = new List<AnimationClip>();
        var layers = new List<Layer>();
        foreach (var src in source.layers)
        {
            if (src is null) continue;
            var layer = new Layer { Name = src.name };
            // Nulls go before anything is numbered, so an index in this list is also the index in
            // layer.States.
            var states = src.states.Where(s => s is not null).ToList();
            var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            // A state with a repeated name keeps its slot in the array, but transitions and the
            // default state resolve that name to the first one.
            for (var i = 0; i < states.Count; i++)
                if (!stateIndex.TryAdd(states[i].name, i))
                    Log.Error($"Animator controller '{name}', layer '{src.name}': state '{states[i].name}' is declared twice.");

            layer.States = new State[states.Count];
            for (var i = 0; i < states.Count; i++)
            {
                var s = states[i];
                var clip = s.clip;
                // A null replacement leaves the original clip in place. The result is not looked
                // up again: with A replaced by B and B by C, a state holding A gets B.
                if (clip is not null && overrides is not null && overrides.TryGetValue(clip, out var replaced)) clip = replaced ?? clip;
                // The list is shared by the layers and filled after replacement, so it holds the
                // clips that will play, each once.
                if (clip is not null && !clips.Contains(clip)) clips.Add(clip);
                var st = new State
                {
                    Name = s.name,
                    NameHash = Animator.StringToHash(s.name),
                    Clip = clip,
                    Speed = float.IsFinite(s.speed) ? s.speed : 1f,
                };
                if (!string.IsNullOrEmpty(s.speedParameter))
                {
                    // Both an unknown name and a parameter of another type leave SpeedParameter at
                    // -1, so the state keeps just its fixed Speed.
                    if (paramIndex.TryGetValue(Animator.StringToHash(s.speedParameter), out var pi) && parameters[pi].type == AnimatorParameterType.Float)
                        st.SpeedParameter = pi;
                    else Log.Error($"Animator controller '{name}', state '{s.name}': speed parameter '{s.speedParameter}' is not a float parameter of the controller.");
                }
                layer.States[i] = st;
            }
            for (var i = 0; i < states.Count; i++)
                layer.States[i].Transitions = CompileTransitions(name, $"state '{states[i].name}'", states[i].transitions, stateIndex, paramIndex);
            layer.AnyState = CompileTransitions(name, "any state", src.anyStateTransitions, stateIndex, paramIndex);

            // State indices are per layer, so the default name is looked up among this layer's
            // states only.
            layer.DefaultState = 0;
            if (!string.IsNullOrEmpty(src.defaultState))
            {
                if (stateIndex.TryGetValue(src.defaultState, out var d)) layer.DefaultState = d;
                else Log.Error($"Animator controller '{name}', layer '{src.name}': default state '{src.defaultState}' does not exist; the first state is used.");
            }
            layers.Add(layer);
        }
        return new CompiledController(name, parameters, layers.ToArray(), clips.ToArray());
    }

    /// <summary>
    /// Keeps the order of the list but leaves out null entries and unknown destinations, so a
    /// position in the result can differ from the one in the asset.
    /// </summary>
    private static Transition[] CompileTransitions(string controller, string from, List<AnimatorTransition>? list,
        Dictionary<string, int> stateIndex, Dictionary<int, int> paramIndex)
    {
        if (list is null || list.Count == 0) return Array.Empty<Transition>();
        var result = new List<Transition>();
        foreach (var t in list)
        {
            if (t is null) continue;
            // A dictionary lookup throws on a null key, hence the fallback to an empty name.
            if (!stateIndex.TryGetValue(t.destination ?? "", out var dest))
            {
                Log.Error($"Animator controller '{controller}': a transition from {from} leads to the unknown state '{t.destination}' and is ignored.");
                continue;
            }
            // ExitTime ends up finite and not negative: -0.5 becomes 0, NaN or infinity becomes 1,
            // and 2.5 stays as it is.
            var tr = new Transition
            {
                Destination = dest,
                HasExitTime = t.hasExitTime,
                ExitTime = float.IsFinite(t.exitTime) ? Math.Max(0f, t.exitTime) : 1f,
                CanTransitionToSelf = t.canTransitionToSelf,
            };
            var conds = new List<Condition>();
            foreach (var c in t.conditions)
            {
                if (c is null) continue;
                if (!paramIndex.TryGetValue(Animator.StringToHash(c.parameter ?? ""), out var pi))
                {
                    Log.Error($"Animator controller '{controller}': a transition from {from} tests the unknown parameter '{c.parameter}'; it is never taken.");
                    // Dropping just this condition would make the transition easier to take, so
                    // the whole transition is marked instead. The loop goes on, so further unknown
                    // parameters are logged too.
                    tr.Broken = true;
                    continue;
                }
                conds.Add(new Condition { Parameter = pi, Mode = c.mode, Threshold = c.threshold });
            }
            tr.Conditions = conds.ToArray();
            result.Add(tr);
        }
        return result.ToArray();
    }
}
