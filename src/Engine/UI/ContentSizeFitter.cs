/*
 * Resizes its own RectTransform on each axis that is not Unconstrained, using the sizes
 * LayoutUtility reports for that same rectangle. The work happens in the top-down ApplyLayout
 * step, after the bottom-up calculation.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Sizes its own rectangle to what its content asks for (a scroll view's content under a layout group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    [SerializeField] private FitMode horizontalFit;
    [SerializeField] private FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    /// <summary>
    /// Nothing to work out here: the sizes are queried in ApplyLayout.
    /// </summary>
    public void CalculateLayout() { }

    public void ApplyLayout()
    {
        if (Transform is not RectTransform rt) return;
        Fit(rt, RectAxis.Horizontal, horizontalFit);
        // The width is already set when the height is queried, so a height computed from the
        // current width sees the new one.
        Fit(rt, RectAxis.Vertical, verticalFit);
    }

    private static void Fit(RectTransform rt, RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var s = LayoutUtility.Get(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? s.Min : s.Preferred);
    }
}
