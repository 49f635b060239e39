/*
 * Compares by value, though an array in Value compares by reference.
 */
namespace Morrowfen.Engine;

public sealed record SetGlobalRecord(string Name, RenderCommandKind Kind, object Value) : RenderRecord;
