/*
 * Checks tweens on UI components by stepping a TestLoop by hand and reading the component values
 * between steps. One test runs a joined and chained sequence with the time scale at zero, the
 * other destroys a tween's target while it runs. Midpoints are asserted on linear tweens, so the
 * expected value is elapsed time over duration.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Tweening;

public sealed class UiTweenTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Window_appear_slides_fades_and_fills_on_unscaled_time_while_paused()
    {
        var panel = new SceneObject("panel");
        var rt = panel.AddComponent<RectTransform>();
        var group = panel.AddComponent<CanvasGroup>();
        var flash = new SceneObject("flash");
        flash.AddComponent<RectTransform>();
        var fill = flash.AddComponent<Image>();
        group.Alpha = 0;
        rt.AnchoredPosition = new Vector2(0, 1280);
        fill.FillAmount = 0;
        fill.Color = Color.White.WithAlpha(0);
        var interactable = false;
        Tweens.Sequence()
            .Append(group.TweenFade(1f, 0.5f).SetEase(Ease.Linear))
            .Join(rt.TweenAnchorPos(Vector2.Zero, 0.5f).SetEase(Ease.Linear))
            .Append(fill.TweenFillAmount(1f, 0.25f).SetEase(Ease.Linear))
            .Join(fill.TweenFade(1f, 0.25f))
            .OnComplete(() => interactable = true)
            .SetUnscaled();
        // With scaled time stopped, progress depends on SetUnscaled. The first 0.25 step is half
        // of the 0.5 slide: 1280 * 0.5 = 640.
        Time.TimeScale = 0;
        _t.Step(0.25f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(640f, rt.AnchoredPosition.Y, 2);
        // Elapsed time reaches 1.0, past the sequence's 0.5 + 0.25, so OnComplete is due too.
        _t.Steps(3, 0.25f);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(1f, fill.Color.A);
        Assert.True(interactable);
    }

    [Fact]
    public void Colour_tween_dies_with_its_graphic()
    {
        var o = new SceneObject("icon");
        o.AddComponent<RectTransform>();
        var img = o.AddComponent<Image>();
        img.Color = Color.Black;
        var tw = img.TweenColor(Color.White, 1f).SetEase(Ease.Linear);
        _t.Step(0.25f);
        // Destroyed at a quarter of the tween; if it kept running, R would reach 0.5 on the next
        // step.
        EngineObject.DestroyImmediate(img);
        _t.Step(0.25f);
        Assert.False(tw.IsActive);
        Assert.Equal(0.25f, img.Color.R, 3);
    }
}
