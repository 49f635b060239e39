/*
 * Shows one pooled number at a time, reused from showing to showing. Setup loads the data, text
 * and tweens and switches the object on; UpdateCount then adds later hits to the same number.
 * LateUpdate turns it with the camera and counts the lifetime down, and at zero Release hides it
 * and runs the callback that hands it back to its owner's pool. The tween sequence outlives a
 * showing and is only retargeted, so Setup must come before any other call that relies on the
 * current data.
 */
using System.Numerics;
using Utils;

namespace VFX.WorldIndication;

/// <summary>A floating number over a unit: rises with tweens, turns with the camera, ends when its time is up.</summary>
public class WorldNotificationObj : Behaviour
{
    public const int OffsetRotationY = 45;

    public SpriteRenderer? _img;
    public WorldText? _text;
    public SceneObject? _visual;
    public FollowTarget? _followTarget;
    public bool useNewAnim;

    private float _rotationY;
    private SetupData _currData;
    private Transform? _cameraTransform;
    private Sequence? _sequence;
    private const int AnimFollow = 0, AnimRise = 1, AnimMove = 2;
    /// <summary>
    /// The cached sequence fits only the kind and duration it was built with; -1 matches no kind,
    /// so the first showing builds one.
    /// </summary>
    private Sequence? _built;
    private int _builtKind = -1;
    private float _builtDuration;
    private Tweener<Vector3>? _scaleTween, _moveTween, _riseTween;
    private float _remainingLifetime;
    /// <summary>
    /// Cancelled when the owner dies; read by OwnerAlive and handed to the follower.
    /// </summary>
    private CancellationToken _ownerAlive;

    public bool Active { get; private set; }

    /// <summary>The owner it was set up for still lives; a dead owner's pop-up takes no more hits.</summary>
    public bool OwnerAlive => !_ownerAlive.IsCancellationRequested;
    public float RemainingLifetime => _remainingLifetime;
    public string? ShownText => _text.Exists() ? _text!.Text : null;
    public float? Count => _currData.Count;
    /// <summary>The transform of the latest showing's owner.</summary>
    public Transform? Owner => _currData.Owner;

    // The plain rounded numbers a hit shows, made once each: a pop-up's text changes every hit.
    private static readonly IndexedTexts NumberTexts = new(static i => ((float)i).Prettify(omitDecimal: true), 9999);

    public struct SetupData
    {
        public WorldNotificationsSpawner.Settings Settings;
        public Transform Owner;
        public string? Prefix;
        public string? Postfix;
        public float? Count;
        public Sprite? Sprite;
        public bool RoundValue;
        public Action? Callback;
    }

    protected override void Awake() => _cameraTransform = Camera.Main?.Transform;

    /// <summary>
    /// Starts a new showing over whatever the last one left. Content and tweens are set before
    /// Enable, so the object does not appear with the previous number.
    /// </summary>
    public void Setup(SetupData data, CancellationToken token)
    {
        _currData = data;
        _ownerAlive = token;
        // Ends the previous showing's tweens first, so that they cannot move the object after the
        // new start position is set.
        _sequence?.Complete();
        _sequence = null;
        // The rise animation runs two steps of one duration each, hence the doubling: 0.5 s
        // becomes 1 s. The extra frame makes up for the LateUpdate that may already count down in
        // this same frame.
        _remainingLifetime = data.Settings.duration * (useNewAnim ? 2f : 1f) + Time.DeltaTime;
        Transform.Position = data.Owner.Position + data.Settings.startOffset;
        SetContent();
        Animate();
        Enable();
        // The killing hit arrives just before the death: the pop-up stays where it is and lives out its time
        // (its follower stops at the owner's death).
        if (_followTarget.Exists() && token.IsCancellationRequested) _followTarget!.Enabled = false;
    }

    /// <summary>
    /// Adds a hit to the number without restarting the animation. A showing without a count keeps
    /// its text.
    /// </summary>
    public void UpdateCount(float toAddCount)
    {
        if (_currData.Count is { } c) _currData.Count = c + toAddCount;
        // Extends only a pop-up about to end: with an extension of 0.3 s, 0.1 s left becomes 0.4 s
        // plus a frame, while 0.35 s left stays. Rapid hits therefore cannot pile up lifetime
        // without limit.
        if (_remainingLifetime < _currData.Settings.lifetimeExtension)
            _remainingLifetime += _currData.Settings.lifetimeExtension + Time.DeltaTime;
        SetContent();
    }

    private void SetContent()
    {
        var d = _currData;
        // Only a rounded count without prefix and postfix can use the cached texts; other counts
        // build a new string, and a null count shows just the prefix and postfix.
        var text = d.Count is { } c
            ? string.IsNullOrEmpty(d.Prefix) && string.IsNullOrEmpty(d.Postfix) && d.RoundValue ? NumberText(c) : d.Prefix + c.Prettify(omitDecimal: d.RoundValue) + d.Postfix
            : d.Prefix + d.Postfix;
        if (_text.Exists()) _text!.Text = text;
        if (!_img.Exists()) return;
        if (d.Sprite is null)
        {
            _img!.Enabled = false;
            return;
        }
        _img!.Enabled = true;
        _img.Sprite = d.Sprite;
        var w = d.Sprite.Rect.Width;
        var h = d.Sprite.Rect.Height;
        var diagonal = MathF.Sqrt(w * w + h * h);
        // Scales the sprite to a diagonal of 1 with its proportions kept: 30 by 40 becomes 0.6 by
        // 0.8. An empty rectangle gets size zero instead of a division by zero.
        _img.Size = diagonal > 0f ? new Vector2(w, h) / diagonal : Vector2.Zero;
    }

    // The short forms of larger numbers ("12K", "345M"), made once each: a count that keeps growing under a
    // long fight shows a new one only every so often.
    private static readonly Dictionary<int, string> LargeNumberTexts = new();

    private static string NumberText(float count)
    {
        var rounded = MathF.Round(count, MidpointRounding.ToEven);
        // Compares the rounded value so the index stays at 9999 or below: 9999.4 uses the table,
        // while 9999.5 rounds to 10000 and is formatted directly by the next line, as are negative
        // counts and NaN.
        if (count >= 0f && rounded < 10000f) return NumberTexts.Get((int)rounded);
        if (!(count >= 10000f) || float.IsInfinity(count)) return count.Prettify(omitDecimal: true);
        // The key of what the short form shows: its thousands step and its whole digits.
        var a = count;
        var step = FormatExtensions.ThousandsSteps(ref a);
        // The step sits above the low ten bits, which hold whole digits up to 1023: step 1 with 12
        // gives 1024 + 12 = 1036.
        var key = (step << 10) | (int)MathF.Truncate(a);
        if (!LargeNumberTexts.TryGetValue(key, out var text)) LargeNumberTexts[key] = text = count.Prettify(omitDecimal: true);
        return text;
    }

    private void Animate()
    {
        var s = _currData.Settings;
        var jx = Random.Range(-s.positionRandomShiftX, s.positionRandomShiftX);
        var jz = Random.Range(-s.positionRandomShiftZ, s.positionRandomShiftZ);
        Transform.LocalScale = Vector3.One;
        // A follower takes precedence over useNewAnim, because it sets the position itself and a
        // move tween would compete with it.
        var kind = _followTarget.Exists() ? AnimFollow : useNewAnim ? AnimRise : AnimMove;
        // Each showing plays the same steps to new ends: the sequence is made once and restarted after that.
        var reuse = _built is not null && _builtKind == kind && _builtDuration == s.duration;
        if (!reuse)
        {
            _built = Tweens.Sequence();
            _builtKind = kind;
            _builtDuration = s.duration;
        }
        var seq = _built!;
        var scale = new Vector3(s.scale);
        if (kind == AnimFollow)
        {
            if (reuse) _scaleTween!.ChangeEndValue(scale);
            else seq.Append(_scaleTween = Transform.TweenScale(scale, s.duration));
            // Set at every showing, since a reused tween may come with other settings than last
            // time.
            _scaleTween.SetEase(s.scaleEase);
            // The follower holds the full rise and random shift as a constant offset, so only the
            // scale is animated here.
            _followTarget!.Follow(_currData.Owner, s.startOffset + new Vector3(jx, s.moveDistance, jz), _ownerAlive);
        }
        else if (kind == AnimRise)
        {
            var p = _currData.Owner.Position;
            // The shift to the side plays together with the scaling, then the rise follows alone.
            // With the default settings the first point is 2 above the owner and the second 3.
            var first = p + s.startOffset + new Vector3(jx, 0f, jz);
            var rise = first + new Vector3(0f, s.moveDistance, 0f);
            if (reuse)
            {
                _scaleTween!.ChangeEndValue(scale);
                _moveTween!.ChangeEndValue(first);
                _riseTween!.ChangeEndValue(rise);
            }
            else
            {
                seq.Append(_scaleTween = Transform.TweenScale(scale, s.duration));
                seq.Join(_moveTween = Transform.TweenMove(first, s.duration));
                seq.Append(_riseTween = Transform.TweenMove(rise, s.duration));
            }
            _scaleTween.SetEase(s.scaleEase);
            _moveTween.SetEase(s.moveEase);
            _riseTween.SetEase(s.moveEase);
        }
        else
        {
            var p = _currData.Owner.Position;
            // Shift and rise are one straight move here, played alongside the scaling.
            var end = p + s.startOffset + new Vector3(jx, s.moveDistance, jz);
            if (reuse)
            {
                _moveTween!.ChangeEndValue(end);
                _scaleTween!.ChangeEndValue(scale);
            }
            else
            {
                seq.Append(_moveTween = Transform.TweenMove(end, s.duration));
                seq.Join(_scaleTween = Transform.TweenScale(scale, s.duration));
            }
            _moveTween.SetEase(s.moveEase);
            _scaleTween.SetEase(s.scaleEase);
        }
        // Restarted only after the new ends are in place; the link to this object is made once,
        // when the sequence is built.
        if (reuse) seq.Restart();
        else seq.SetLink(this);
        _sequence = seq;
    }

    private void Enable()
    {
        if (_visual.Exists()) _visual!.SetActive(true);
        if (_img.Exists()) _img!.Enabled = _currData.Sprite is not null;
        if (_followTarget.Exists()) _followTarget!.Enabled = true;
        Active = true;
    }

    private void Disable()
    {
        if (_visual.Exists()) _visual!.SetActive(false);
        if (_img.Exists()) _img!.Enabled = false;
        if (_followTarget.Exists()) _followTarget!.Enabled = false;
        Active = false;
    }

    protected override void LateUpdate()
    {
        if (!_visual.Exists() || !Active) return;
        var yaw = _cameraTransform.Exists() ? _cameraTransform!.EulerAngles.Y : 0f;
        // Brings the yaw into 0 to 360, so -30 becomes 330. The offset then makes a camera yaw of
        // 45 leave the object unrotated.
        _rotationY = ((yaw % 360f) + 360f) % 360f;
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll((_rotationY - OffsetRotationY) * MathF.PI / 180f, 0f, 0f);
        _remainingLifetime -= Time.DeltaTime;
        if (_remainingLifetime <= 0f) Release();
    }

    private void Release()
    {
        // Hidden and inactive before the callback runs, because the callback may put the object
        // back in a pool from which it is set up again.
        _remainingLifetime = 0f;
        if (!this.Exists()) return;
        Disable();
        _currData.Callback?.Invoke();
    }
}
