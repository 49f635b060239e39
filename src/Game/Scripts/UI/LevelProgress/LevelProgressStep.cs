/*
 * Draws one timeline segment as a fill bar with markers and slides it for LevelProgressUI, which
 * alternates two such bars. SetUpPoints claims the bar and places markers by their fraction of the
 * segment, SetProgress moves the fill and grays passed markers, and MoveRight and MoveCenter
 * return the tweens for a change of bars. MoveLeft then frees the bar and parks it one width to
 * the left. The stored fractions let LateUpdate place the markers again when the width changes.
 */
using System.Numerics;
using Level.Data;
using Utils;

namespace UI.LevelProgress;

/// <summary>One segment bar: its markers, its fill, and its slides in and out.</summary>
public class LevelProgressStep : Behaviour
{
    public Image? fillImage;
    public LevelProgressPointUI? pointTemplate;
    public RectTransform? pointsHolder;
    public RectTransform? stepRect;
    public float progressCheckOffset;

    private readonly List<LevelProgressPointUI> _pointList = new();
    private readonly Queue<(float Fraction, LevelProgressPointUI View)> _points = new();
    /// <summary>
    /// Entry i belongs to _pointList[i]. Unlike the queue it keeps passed markers, so those also
    /// move when the width changes.
    /// </summary>
    private readonly List<float> _fractions = new();
    /// <summary>
    /// -1 matches no real width, so the first LateUpdate lays the bar out.
    /// </summary>
    private float _laidOutWidth = -1f;
    private bool _parked;

    /// <summary>The bar holds a segment.</summary>
    public bool Active { get; set; }

    public IReadOnlyList<LevelProgressPointUI> Points => _pointList;
    public int QueuedPoints => _points.Count;

    protected override void Start()
    {
        if (pointTemplate.Exists()) pointTemplate!.SceneObject.SetActive(false);
    }

    public void SetUpPoints(IEnumerable<LevelTimelinePoint> points, float startTime, float endTime)
    {
        Active = true;
        // Must be cleared before MoveCenter starts, or a width change during the slide would throw
        // the bar back to its parked place.
        _parked = false;
        _points.Clear();
        _fractions.Clear();
        var index = 0;
        if (pointTemplate.Exists() && pointsHolder.Exists())
        {
            var width = pointsHolder!.Rect.Width;
            foreach (var p in points)
            {
                // endTime is used as the segment's length, not its end: start 60, length 30 and a
                // point at 75 give 0.5, so x is 200 in a holder 400 wide.
                var f = endTime > 0f ? (p.TimeStamp - startTime) / endTime : 0f;
                var view = TransformUtils.GetOrCreateViewInChildren(pointsHolder, pointTemplate!, _pointList, ref index);
                view.SetUp(p.Event, f * width);
                _points.Enqueue((f, view));
                _fractions.Add(f);
            }
        }
        else
        {
            // Without a marker template the points are still taken from the queue so the segments stay in step.
            foreach (var _ in points) { }
        }
        for (var i = index; i < _pointList.Count; i++) _pointList[i].SceneObject.SetActive(false);
        SetProgress(0f);
    }

    public void SetProgress(float progress)
    {
        if (fillImage.Exists() && pointsHolder.Exists())
        {
            var fillRt = fillImage!.RectTransform;
            var holder = pointsHolder!.Rect;
            var fillRect = fillRt.Rect;
            if (fillRect.Width > 0f)
            {
                // Progress runs along the marker holder, whose edges can differ from the image's,
                // so the position is converted to a share of the image: with both at x 0, a holder
                // from -100 to 100 and an image from -110 to 110, progress 0 gives 10/220 and 0.5
                // gives 0.5.
                fillImage.FillAmount = (pointsHolder.LocalPosition.X + holder.XMin + holder.Width * progress
                    - fillRt.LocalPosition.X - fillRect.XMin) / fillRect.Width;
            }
        }
        else if (fillImage.Exists())
        {
            fillImage!.FillAmount = progress;
        }

        // One call grays at most one marker; others already passed follow in later calls. The
        // check sees just the front of the queue, so points must arrive in time order.
        if (_points.Count > 0 && _points.Peek().Fraction + progressCheckOffset < progress) _points.Dequeue().View.GrayOut();
    }

    public Tween MoveRight(float moveTime, Ease ease)
    {
        var seq = Tweens.Sequence();
        var rt = StepRect;
        seq.Append(rt.TweenAnchorPosX(rt.Rect.Width, moveTime).SetEase(ease));
        if (fillImage.Exists()) seq.Join(fillImage!.TweenFillAmount(1f, moveTime / 3f).SetEase(ease));
        return seq;
    }

    public Tween MoveCenter(float moveTime, Ease ease) => StepRect.TweenAnchorPosX(0f, moveTime).SetEase(ease);

    public void MoveLeft()
    {
        Active = false;
        _parked = true;
        SetProgress(0f);
        var rt = StepRect;
        rt.AnchoredPosition = new Vector2(-rt.Rect.Width, 0f);
    }

    /// <summary>
    /// Markers and the parked position are pixels of the bar's width: when the window changes it, they follow, so
    /// markers keep their times and the waiting bar never slides over the running one.
    /// </summary>
    protected override void LateUpdate()
    {
        var rt = stepRect ?? Transform as RectTransform;
        if (rt is null) return;
        var width = rt.Rect.Width;
        if (width == _laidOutWidth) return;
        _laidOutWidth = width;
        if (_parked) rt.AnchoredPosition = new Vector2(-width, 0f);
        if (!pointsHolder.Exists()) return;
        var holderWidth = pointsHolder!.Rect.Width;
        for (var i = 0; i < _fractions.Count && i < _pointList.Count; i++) _pointList[i].MoveTo(_fractions[i] * holderWidth);
    }

    private RectTransform StepRect => stepRect ?? Transform as RectTransform
        ?? throw new InvalidOperationException($"Progress bar '{Name}' has no rectangle to move.");
}
