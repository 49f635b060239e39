/*
 * Plays an entrance and an exit as tween sequences that share _sequence; starting either one kills
 * the previous, so the two do not drive the same objects at once. OnEnable starts the entrance,
 * the start button's click runs AnimateClose, and the end of that sequence closes the window.
 * SetParameters only writes the time text and does not touch the animation. Scene references are
 * checked before use, so a missing one drops its own step and the rest still plays.
 */
using System.Numerics;
using UI.LevelProgress;
using Utils;

namespace UI.Windows;

/// <summary>
/// Shown before the level clock starts: slides in with the level time; its button folds it away and flies the
/// flask to the progress bar, and the window closes at the end of that flight.
/// </summary>
public class StartWindow : UiWindow, IUiWindow<StartWindow, StartWindow.ShowData>, IUINeedInject
{
    public Text? timer;
    public Button? start;
    public CanvasGroup? contentCanvasGroup;
    public CanvasGroup? bgCanvasGroup;
    public RectTransform? rect;
    public RectTransform? ribbonRect;
    public RectTransform? flask;
    public float delayTime = 0.2f;
    public float appearTime = 0.5f;
    public float buttonScaleDelay = 0.3f;
    public float buttonScaleTime = 0.3f;
    public float disappearTime = 0.6f;
    public float flashTime = 0.2f;
    public float hideTime = 0.3f;
    public float holdFlashTime = 0.1f;
    public float closeDelayTime = 0.1f;
    public Image? fill;
    public SceneObject? vfx;
    public SceneObject? flaskImg;

    private UiWindowsManager? _uiWindowsManager;
    private Sequence? _sequence;

    public SceneObject InjectObject => SceneObject;

    public sealed record ShowData(float Time) : IUiWindowParams<StartWindow, ShowData>;

    [Inject]
    public void Inject(UiWindowsManager uiWindowsManager) => _uiWindowsManager = uiWindowsManager;

    public void SetParameters(ShowData parameters)
    {
        if (timer.Exists()) timer!.Value = UtilsUI.FormatTimeSimple(parameters.Time);
    }

    protected override void Start()
    {
        if (start.Exists()) start!.OnClick.AddListener(AnimateClose);
    }

    /// <summary>
    /// Enabling the object again replays the entrance from its beginning, as AnimateAppear resets
    /// alpha, position and button scale itself.
    /// </summary>
    protected override void OnEnable() => AnimateAppear();

    public void AnimateAppear()
    {
        _sequence?.Kill();
        if (contentCanvasGroup.Exists()) contentCanvasGroup!.Alpha = 0f;
        if (rect.Exists()) rect!.AnchoredPosition = new Vector2(0f, 1280f);
        if (start.Exists())
        {
            // Stays off until the entrance completes, so a click cannot start the exit while the
            // panel is still moving in.
            start!.Interactable = false;
            start.Transform.LocalScale = Vector3.Zero;
        }
        var seq = Tweens.Sequence().AppendInterval(delayTime);
        if (contentCanvasGroup.Exists()) seq.Append(contentCanvasGroup!.TweenFade(1f, appearTime).SetEase(Ease.OutExpo));
        // Joined steps run alongside the last appended one. With the defaults the fade and slide
        // take 0.2 to 0.7 s and the button grows from 0.5 to 0.8 s, which is when it becomes
        // clickable.
        if (start.Exists()) seq.Join(start!.Transform.TweenScale(1f, buttonScaleTime).SetDelay(buttonScaleDelay).SetEase(Ease.InOutQuad));
        if (rect.Exists()) seq.Join(rect!.TweenAnchorPos(Vector2.Zero, appearTime).SetEase(Ease.OutExpo));
        seq.OnComplete(() =>
        {
            if (start.Exists()) start!.Interactable = true;
        });
        _sequence = seq.SetLink(this);
    }

    public void AnimateClose()
    {
        // Blocks a second click, which would kill the running exit and start it over.
        if (start.Exists()) start!.Interactable = false;
        _sequence?.Kill();
        // The bar's position is taken once, at the click; the flask flies to that point even if
        // the bar moves meanwhile.
        var target = FindFlaskTarget();
        var seq = Tweens.Sequence();
        // Without a ribbon an empty interval takes its place, so the joined steps below still have
        // a step to run beside.
        if (ribbonRect.Exists()) seq.Append(ribbonRect!.TweenScaleX(0f, hideTime).SetEase(Ease.InOutQuad));
        else seq.AppendInterval(0f);
        if (flask.Exists())
        {
            seq.Join(flask!.TweenScale(0.99f, disappearTime).SetEase(Ease.InOutQuad));
            seq.Join(flask.TweenLocalRotate(Vector3.Zero, disappearTime).SetEase(Ease.InOutQuad));
        }
        if (timer.Exists()) seq.Join(timer!.Transform.TweenLocalRotate(Vector3.Zero, disappearTime).SetEase(Ease.InOutQuad));
        // Waits half the flight and fades over the other half: 0.3 s plus 0.3 s by default, so the
        // background is gone just as the flask lands.
        if (bgCanvasGroup.Exists())
            seq.Join(bgCanvasGroup!.TweenFade(0f, disappearTime * 0.5f).SetDelay(disappearTime * 0.5f).SetEase(Ease.InOutQuad));
        if (flask.Exists() && target is not null) seq.Join(flask!.TweenMove(target.Value, disappearTime).SetEase(Ease.InOutQuad));
        if (timer.Exists() && timer!.Transform is RectTransform timerRect)
            seq.Join(timerRect.TweenAnchorPosY(-44.1f, disappearTime).SetEase(Ease.InOutQuad));
        seq.AppendCallback(() =>
        {
            if (vfx.Exists()) vfx!.SetActive(true);
        });
        if (fill.Exists()) seq.Append(fill!.TweenFade(1f, flashTime).SetEase(Ease.OutBounce));
        seq.AppendCallback(() =>
        {
            if (flaskImg.Exists()) flaskImg!.SetActive(false);
        });
        // Keeps the flash at full strength for a moment after the flask image was switched off
        // beneath it.
        seq.AppendInterval(holdFlashTime);
        if (fill.Exists()) seq.Append(fill!.TweenFade(0f, flashTime / 3f).SetEase(Ease.InOutQuad));
        seq.AppendInterval(closeDelayTime);
        // With the defaults and all parts present, this comes about 1.07 s after the click: 0.6
        // flight, 0.2 flash, 0.1 hold, 0.07 fade and 0.1 delay.
        seq.OnComplete(() => ((IUiWindow)this).Close());
        _sequence = seq.SetLink(this);
    }

    /// <summary>
    /// Searches below the window manager, or from the hierarchy root when there is none, and
    /// includes inactive bars. Null means no usable flask was found; the exit then skips the flight
    /// but still closes the window.
    /// </summary>
    private Vector3? FindFlaskTarget()
    {
        var owner = _uiWindowsManager.Exists() ? _uiWindowsManager!.SceneObject : SceneObject.Transform.Root.SceneObject;
        var bar = owner.GetComponentInChildren<LevelProgressUI>(includeInactive: true);
        return bar?.Flask is { } f && f.Exists() ? f.Position : null;
    }
}
