/*
 * Stands between callers and an Animator so that names the controller lacks never reach it.
 * TryObserveAnimatorParameter has to succeed for a name first; the getters and SetParameter then
 * check the dictionary of observed names before touching the animator.
 */
namespace Units.Animation;

/// <summary>Parameters set and read by name, only those the controller has; the others are skipped silently.</summary>
public class AnimatorParameters
{
    private readonly Dictionary<string, int> _observedParameters = new();
    private readonly Animator _animator;

    public AnimatorParameters(Animator animator) => _animator = animator;

    public bool TryObserveAnimatorParameter<T>(string parameterName)
    {
        var hash = Animator.StringToHash(parameterName);
        foreach (var p in _animator.Parameters)
        {
            if (p.NameHash != hash) continue;
            // Observe a name once per instance: Add throws when the key is already present.
            _observedParameters.Add(parameterName, hash);
            return true;
        }
        return false;
    }

    public bool IsObserved(string parameterName) => _observedParameters.ContainsKey(parameterName);

    /// <summary>
    /// The result tells a missing parameter from a real zero: both give 0, but only an observed one
    /// returns true.
    /// </summary>
    public bool GetFloatParameter(string parameterName, out float value)
    {
        value = _observedParameters.ContainsKey(parameterName) ? _animator.GetFloat(parameterName) : 0f;
        return _observedParameters.ContainsKey(parameterName);
    }

    public bool GetBoolParameter(string parameterName, out bool value)
    {
        // The animator is asked only for an observed name; otherwise the value is false, and so is
        // the result.
        value = _observedParameters.ContainsKey(parameterName) && _animator.GetBool(parameterName);
        return _observedParameters.ContainsKey(parameterName);
    }

    public bool GetIntParameter(string parameterName, out int value)
    {
        value = _observedParameters.ContainsKey(parameterName) ? _animator.GetInteger(parameterName) : 0;
        return _observedParameters.ContainsKey(parameterName);
    }

    public void SetParameter<T>(string parameterName, T value)
    {
        if (!_observedParameters.ContainsKey(parameterName)) return;
        // The runtime type picks the setter, with no conversion: 1f sets a float and 1 an integer,
        // while the double 1.0 only logs the error.
        switch (value)
        {
            case float f:
                _animator.SetFloat(parameterName, f);
                break;
            case bool b:
                _animator.SetBool(parameterName, b);
                break;
            case int i:
                _animator.SetInteger(parameterName, i);
                break;
            default:
                Log.Error("Wrong animator parameter type");
                break;
        }
    }
}
