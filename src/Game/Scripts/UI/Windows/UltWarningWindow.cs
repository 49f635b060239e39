/*
 * Runs one tween sequence as the clock of the warning: its length is the TimeOffset from ShowData,
 * and its completion closes the window. SetParameters has to come before OnShow, because Animate
 * reads the stored time when the window is shown.
 */
using Utils;

namespace UI.Windows;

/// <summary>Counts down to a tower ult, pulsing, and closes itself when the time is up.</summary>
public class UltWarningWindow : UiWindow, IUiWindow<UltWarningWindow, UltWarningWindow.ShowData>
{
    public string format = "Ult in {0}";
    public Text? text;
    public CanvasGroup? animateGroup;
    public int stepCount = 5;
    public float scaleUp = 1.2f;
    public float scaleDown = 0.95f;
    public Ease inEase = Ease.OutQuad;
    public Ease outEase = Ease.InQuad;
    public bool useAnimation;
    public UltWarningTowerIndicators? towerIndicators;

    private Sequence? _anim;
    private ShowData? _showData;

    public UltWarningTowerIndicators? TowerIndicators { get => towerIndicators; set => towerIndicators = value; }

    public sealed record ShowData(float TimeOffset) : IUiWindowParams<UltWarningWindow, ShowData>;

    public void SetParameters(ShowData parameters) => _showData = parameters;

    /// <summary>
    /// Showing through IUiWindow lands here, so each show also restarts the countdown.
    /// </summary>
    void IUiWindow.OnShow()
    {
        SceneObject.SetActive(true);
        IsShown.Value = true;
        Animate();
    }

    public void CloseWindow()
    {
        _anim?.Kill();
        _anim = null;
        ((IUiWindow)this).Close();
    }

    public void UpdateText(float number)
    {
        if (text.Exists()) text!.Value = string.Format(format, number.Prettify());
    }

    private void Animate()
    {
        // A window shown again while counting would otherwise be closed early by the old sequence.
        _anim?.Kill();
        var t = _showData?.TimeOffset ?? 0f;
        var seq = Tweens.Sequence();
        if (useAnimation && stepCount > 0)
        {
            // Each step has three equal tweens, so they fill the whole time: 3 s over 5 steps
            // gives 0.2 s each, 15 in all.
            var d = t / stepCount / 3f;
            var target = animateGroup.Exists() ? animateGroup!.Transform : Transform;
            for (var i = 0; i < stepCount; i++)
            {
                seq.Append(target.TweenScale(scaleUp, d).SetEase(inEase));
                seq.Append(target.TweenScale(scaleDown, d).SetEase(outEase));
                seq.Append(target.TweenScale(1f, d).SetEase(outEase));
            }
            var left = t;
            // The text counts down only in this animated branch; the plain interval leaves it to
            // callers of UpdateText.
            seq.OnUpdate(() =>
            {
                left -= Time.DeltaTime;
                UpdateText(left);
            });
        }
        else
        {
            seq.AppendInterval(t);
        }
        seq.OnComplete(CloseWindow);
        _anim = seq.SetLink(this);
    }
}
