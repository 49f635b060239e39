/*
 * Lists three ways to treat overflowing text; Overflow is zero, the default.
 */
namespace Morrowfen.Engine;

public enum TextOverflow { Overflow, Truncate, Ellipsis }
