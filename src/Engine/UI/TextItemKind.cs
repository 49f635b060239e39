/*
 * Tells layout and drawing how to treat each TextItem.
 */
using System.Globalization;

namespace Morrowfen.Engine;

public enum TextItemKind : byte { Glyph, Sprite, LineBreak }
