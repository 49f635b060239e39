/*
 * Holds layout sizes set by hand, which LayoutUtility weighs against those of the other components
 * on the object.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Overrides the sizes an object offers to its layout group, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>
    /// Takes the whole object out of its group's layout, but only while this component is enabled.
    /// </summary>
    [SerializeField] private bool ignoreLayout;
    /// <summary>
    /// Negative means no opinion, so an untouched size leaves other components' offers in force.
    /// </summary>
    [SerializeField] private float minWidth = -1, minHeight = -1;
    [SerializeField] private float preferredWidth = -1, preferredHeight = -1;
    [SerializeField] private float flexibleWidth = -1, flexibleHeight = -1;
    /// <summary>
    /// Starts above the 0 of images and layout groups, so it overrides them.
    /// </summary>
    [SerializeField] private int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }
    public float MinWidth { get => minWidth; set => minWidth = value; }
    public float MinHeight { get => minHeight; set => minHeight = value; }
    public float PreferredWidth { get => preferredWidth; set => preferredWidth = value; }
    public float PreferredHeight { get => preferredHeight; set => preferredHeight = value; }
    public float FlexibleWidth { get => flexibleWidth; set => flexibleWidth = value; }
    public float FlexibleHeight { get => flexibleHeight; set => flexibleHeight = value; }
    public int LayoutPriority { get => layoutPriority; set => layoutPriority = value; }
}
