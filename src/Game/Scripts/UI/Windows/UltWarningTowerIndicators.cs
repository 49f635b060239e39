/*
 * Shows a row of markers cloned from a hidden template and reused between calls. CreateIndicators
 * sets the row's length and greys it, then Color lights the first few.
 */
using Utils;

namespace UI.Windows;

/// <summary>The row of tower markers of an ult whose power depends on the towers left.</summary>
public class UltWarningTowerIndicators : Behaviour
{
    public Transform? holder;
    public Image? template;
    public Color inactive = new(0.3f, 0.3f, 0.3f, 1f);
    public Color active = new(0.9f, 0.2f, 0.2f, 1f);

    private readonly List<Image> _indicators = new();

    public IReadOnlyList<Image> Indicators => _indicators;

    protected override void Start()
    {
        if (template.Exists()) template!.SceneObject.SetActive(false);
    }

    public void CreateIndicators(int count)
    {
        if (!template.Exists() || !holder.Exists()) return;
        var index = 0;
        for (var i = 0; i < count; i++)
        {
            var view = TransformUtils.GetOrCreateViewInChildren(holder!, template!, _indicators, ref index);
            view.Color = inactive;
            view.SceneObject.SetActive(true);
        }
        // Hides markers left from a longer row: going from five to three hides the last two.
        for (var i = index; i < _indicators.Count; i++) _indicators[i].SceneObject.SetActive(false);
    }

    /// <summary>
    /// Only lights markers, so a smaller number needs CreateIndicators first; a number beyond the
    /// row is cut to its length.
    /// </summary>
    public void Color(int activeCount)
    {
        for (var i = 0; i < activeCount && i < _indicators.Count; i++) _indicators[i].Color = active;
    }
}
