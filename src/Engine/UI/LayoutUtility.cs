/*
 * Merges the size offers of an object's components into one result per axis. Get walks the
 * components and passes each offer to Take, which settles it by priority, and a layout group's
 * offer is what its last calculation stored. IgnoresLayout is a separate check that groups make
 * when gathering children.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Reads the sizes an object offers: its layout group's, else the strongest layout element's.</summary>
public static class LayoutUtility
{

    public static bool IgnoresLayout(SceneObject so)
    {
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { Enabled: true, IgnoreLayout: true }) return true;
        return false;
    }

    public static LayoutSize Get(RectTransform rt, RectAxis axis)
    {
        var so = rt.SceneObject;
        var comps = so.Components;
        var min = -1f;
        var pref = -1f;
        var flex = -1f;
        // The lowest integer lets any first offer win.
        int minP = int.MinValue, prefP = int.MinValue, flexP = int.MinValue;
        for (var i = 0; i < comps.Count; i++)
        {
            // Switching a component off withdraws its sizes.
            if (comps[i] is Behaviour { Enabled: false }) continue;
            if (comps[i] is LayoutGroup g)
            {
                var s = g.Calculated(axis);
                Take(s.Min, g.LayoutPriorityValue, ref min, ref minP);
                Take(s.Preferred, g.LayoutPriorityValue, ref pref, ref prefP);
                Take(s.Flexible, g.LayoutPriorityValue, ref flex, ref flexP);
            }
            else if (comps[i] is ILayoutElement e)
            {
                var h = axis == RectAxis.Horizontal;
                Take(h ? e.MinWidth : e.MinHeight, e.LayoutPriority, ref min, ref minP);
                Take(h ? e.PreferredWidth : e.PreferredHeight, e.LayoutPriority, ref pref, ref prefP);
                Take(h ? e.FlexibleWidth : e.FlexibleHeight, e.LayoutPriority, ref flex, ref flexP);
            }
        }
        // Negative leftovers become 0 here, so callers get sizes they can add up directly.
        min = MathF.Max(0, min);
        pref = MathF.Max(min, pref);
        return new LayoutSize(min, pref, MathF.Max(0, flex));
    }

    private static void Take(float value, int priority, ref float current, ref int currentPriority)
    {
        // A negative offer must not claim the priority, or it would block a real one of lower
        // rank.
        if (value < 0) return;
        // At equal priority the larger value stays, so component order does not matter.
        if (priority > currentPriority) { current = value; currentPriority = priority; }
        else if (priority == currentPriority && value > current) current = value;
    }

}
