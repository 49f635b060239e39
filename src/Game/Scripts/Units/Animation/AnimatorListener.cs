namespace Units.Animation;

/// <summary>Relays named clip events to subscribers. Clips call <see cref="InvokeEvent"/> with the event's name.</summary>
public class AnimatorListener : Behaviour
{
    private readonly Dictionary<int, List<Action>> _events = new();

    public void Subscribe(string eventName, Action callback)
    {
        var key = Animator.StringToHash(eventName);
        if (!_events.TryGetValue(key, out var list)) _events[key] = list = [];
        list.Add(callback);
    }

    public void Unsubscribe(string eventName, Action callback)
    {
        var key = Animator.StringToHash(eventName);
        if (!_events.TryGetValue(key, out var list)) return;
        var i = list.LastIndexOf(callback);
        if (i < 0) return;
        list.RemoveAt(i);
        if (list.Count == 0) _events.Remove(key);
    }

    public void InvokeEvent(string eventName)
    {
        if (!_events.TryGetValue(Animator.StringToHash(eventName), out var list)) return;
        // A callback may unsubscribe itself (one-shot waits), so walk a copy.
        var snapshot = list.Count == 1 ? null : list.ToArray();
        if (snapshot is null)
        {
            list[0]();
            return;
        }
        foreach (var callback in snapshot) callback();
    }
}
