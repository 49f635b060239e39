/*
 * Names the interaction states from which Selectable picks a tint.
 */
namespace Morrowfen.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
