/*
 * Decides whether Selectable fades its target graphic's tint between states.
 */
namespace Morrowfen.Engine;

public enum SelectableTransition { None, ColorTint }
