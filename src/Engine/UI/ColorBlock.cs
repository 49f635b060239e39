/*
 * Keeps one tint per selection state, with a multiplier they share and a fade time. A
 * zero-initialised block has a multiplier of 0, so start from Default when only some fields are to
 * change.
 */
namespace Morrowfen.Engine;

/// <summary>Tints of a selectable's target graphic per state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    /// <summary>
    /// The multiplier applies to the result of the whole switch, so it scales disabled and normal
    /// tints alike; states without an arm use normalColor.
    /// </summary>
    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    } * colorMultiplier;
}
