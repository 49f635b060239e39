/*
 * Turns level time into the timeline bar. SetSegments must come first: it splits the time into
 * equal segments, queues the points and starts segment 0. UpdateProgress then takes the current
 * time, calls RefreshSegment at each segment border, moves the running bar's fill and updates the
 * countdown. With two LevelProgressStep bars, they swap roles at each border, one sliding out as
 * the other slides in. After the last segment RefreshSegment starts a closing slide.
 */
using Level.Data;
using UI.Animation;
using Utils;

namespace UI.LevelProgress;

/// <summary>
/// The level's timeline bar: the running segment with its markers, a second bar that slides in with the next
/// segment, the share of segments done and the countdown, which warns in the last seconds.
/// </summary>
public class LevelProgressUI : Behaviour
{
    public Text? timer;
    public Text? dayLabel;
    public LevelProgressStep? current;
    public LevelProgressStep? next;
    public float moveTime = 0.5f;
    public Ease ease = Ease.InOutQuad;
    public Image? globalProgress;
    public float warningTimeStamp = 15f;
    public Color warningColor = new(0.9f, 0.2f, 0.2f, 1f);
    public AnimatePulseUI? warningAnim;
    public ParticleSystem? warningParticle;
    public Transform? flask;

    private readonly Queue<LevelTimelinePoint> _pointsQueue = new();
    private LevelProgressStep? _progressBar;
    private float _timePerSegment;
    private float _globalTime;
    /// <summary>
    /// Counts the segments started, so it is one ahead of the running one: 1 while segment 0 runs.
    /// </summary>
    private int _currentTimelineSegmentIndex;
    private readonly IndexedTexts _timeTexts = UtilsUI.TimeSimpleTexts();
    private int _segmentCount;
    private bool _warningSet;
    private bool _ended;

    /// <summary>Target of the start window's flask.</summary>
    public Transform? Flask { get => flask; set => flask = value; }

    public int SegmentIndex => _currentTimelineSegmentIndex;
    public LevelProgressStep? RunningBar => _progressBar;
    public bool WarningSet => _warningSet;

    public void SetSegments(int dayNumber, IReadOnlyList<LevelTimelinePoint> points, float globalTime, int segmentsCount)
    {
        if (dayLabel.Exists()) dayLabel!.Value = string.Format("Day {0}", dayNumber);
        _currentTimelineSegmentIndex = 0;
        // A broken timeline with no segments would divide by zero: treat it as one segment.
        _segmentCount = Math.Max(1, segmentsCount);
        _timePerSegment = globalTime / _segmentCount;
        _globalTime = globalTime;
        _warningSet = false;
        _ended = false;
        _pointsQueue.Clear();
        foreach (var p in points) _pointsQueue.Enqueue(p);
        if (globalProgress.Exists()) globalProgress!.FillAmount = 0f;
        // The waiting bar starts at the left, empty, so it never covers the running one.
        if (next.Exists() && !next!.Active) next.MoveLeft();
        RefreshSegment();
        UpdateTimer(globalTime);
    }

    public void UpdateProgress(float currentTime)
    {
        var i = _currentTimelineSegmentIndex;
        // With 120 seconds in 4 segments, the index is 1 until 30 seconds, when segment 1 starts
        // and it becomes 2; at 120 it equals 4 and the closing slide plays.
        if (currentTime >= _timePerSegment * i && !_ended) RefreshSegment();
        i = _currentTimelineSegmentIndex;
        // The running segment is index - 1: at 45 seconds the index is 2, so (45 - 30) / 30 fills
        // half. The length check avoids dividing by zero.
        if (_progressBar is not null && _timePerSegment > 0f)
            _progressBar.SetProgress((currentTime - _timePerSegment * Math.Max(i - 1, 0)) / _timePerSegment);
        UpdateTimer(_globalTime - currentTime);
    }

    public void OnTimeEnd()
    {
        // Stops just the particles; the warning animation is switched off by the closing slide in
        // RefreshSegment.
        if (warningParticle.Exists()) warningParticle!.Stop();
    }

    /// <summary>
    /// Runs lazily: points leave the queue only while SetUpPoints enumerates them. It stops at the
    /// first later EnterTime, so the queue must be in that order, and the points left wait for the
    /// next segment.
    /// </summary>
    private IEnumerable<LevelTimelinePoint> GetPointsInSegment(float endTime)
    {
        while (_pointsQueue.Count > 0 && _pointsQueue.Peek().EnterTime <= endTime) yield return _pointsQueue.Dequeue();
    }

    private void RefreshSegment()
    {
        var i = _currentTimelineSegmentIndex;
        var l = _timePerSegment;
        if (i == _segmentCount)
        {
            var end = Tweens.Sequence();
            if (current.Exists()) end.Append(current!.MoveRight(moveTime, ease));
            if (globalProgress.Exists()) end.Join(globalProgress!.TweenFillAmount(1f, moveTime).SetEase(ease));
            if (warningAnim.Exists()) warningAnim!.Enabled = false;
            // The index stays; the flag keeps later frames from replaying the closing slide.
            _ended = true;
            return;
        }

        var points = GetPointsInSegment(l * (i + 1));
        if (current.Exists() && current!.Active && next.Exists())
        {
            // From here UpdateProgress drives the incoming bar, leaving the outgoing one's fill to
            // its own tween.
            _progressBar = next;
            next!.SetUpPoints(points, l * i, l);
            var seq = Tweens.Sequence();
            seq.Append(current.MoveRight(moveTime, ease));
            seq.Join(next.MoveCenter(moveTime, ease));
            // Entering segment i means i segments are done: 1 of 4 gives 0.25.
            if (globalProgress.Exists())
                seq.Join(globalProgress!.TweenFillAmount((float)i / _segmentCount, moveTime).SetEase(ease));
            // The fields are swapped before the tween ends, so the callback needs its own
            // reference to the outgoing bar.
            var old = current;
            seq.OnComplete(() => old.MoveLeft());
            (current, next) = (next, current);
        }
        else if (current.Exists())
        {
            // Taken when no bar is active yet, as for the first segment, or when there is no
            // second bar and the same one is refilled in place.
            _progressBar = current;
            current!.SetUpPoints(points, l * i, l);
        }
        _currentTimelineSegmentIndex = i + 1;
    }

    private void UpdateTimer(float timeLeft)
    {
        if (timer.Exists()) timer!.Value = UtilsUI.FormatTimeSimple(timeLeft, _timeTexts);
        if (timeLeft <= warningTimeStamp) EnableWarningTime();
    }

    private void EnableWarningTime()
    {
        // UpdateTimer calls this on each update at or below the threshold; the flag lets it act
        // once until SetSegments clears it.
        if (_warningSet) return;
        _warningSet = true;
        if (timer.Exists()) timer!.Color = warningColor;
        if (warningAnim.Exists()) warningAnim!.Enabled = true;
        if (warningParticle.Exists())
        {
            warningParticle!.SceneObject.SetActive(true);
            warningParticle.Play();
        }
    }
}
