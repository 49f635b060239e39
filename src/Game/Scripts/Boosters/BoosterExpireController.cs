using Boosters.Data;
using UI.Effects;
using Units;
using Units.Parameters;
using Utils;

namespace Boosters;

/// <summary>The optional time and usage limits of one effect. A new controller tracks neither.</summary>
public class BoosterExpireController
{
    private Optional<float> _timeLeft;
    private Optional<int> _usageCount;

    /// <summary>Seconds left, or −1 when time is not tracked.</summary>
    public float TimeLeft => TrackTimer ? _timeLeft.Value : -1f;

    /// <summary>Usages left, or −1 when usages are not tracked.</summary>
    public int UsageLeft => TrackUsages ? _usageCount.Value : -1;

    private bool TrackTimer => _timeLeft.Enabled;
    private bool TrackUsages => _usageCount.Enabled;

    /// <summary>Tracks nothing again, as a new controller.</summary>
    public void Reset()
    {
        _timeLeft = default;
        _usageCount = default;
    }

    public void AddTime(float time)
    {
        if (time <= 0f) return;
        _timeLeft = new Optional<float>((TrackTimer ? _timeLeft.Value : 0f) + time, true);
    }

    public void AddUsages(int count)
    {
        if (count <= 0) return;
        _usageCount = new Optional<int>((TrackUsages ? _usageCount.Value : 0) + count, true);
    }

    /// <summary>One usage less when usages are tracked; the count may fall below 0.</summary>
    public void TrackUsage()
    {
        if (TrackUsages) _usageCount = new Optional<int>(_usageCount.Value - 1, true);
    }

    /// <summary>Advances the timer, then checks the usages; the usage check is skipped once the timer failed.</summary>
    public bool IsAlive(float deltaTime)
    {
        if (TrackTimer)
        {
            _timeLeft = new Optional<float>(_timeLeft.Value - deltaTime, true);
            if (_timeLeft.Value <= 0f) return false;
        }
        return !TrackUsages || _usageCount.Value > 0;
    }
}
