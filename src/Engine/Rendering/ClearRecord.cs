/*
 * Keeps one clear's depth and colour switches with its background colour.
 */
namespace Morrowfen.Engine;

public sealed record ClearRecord(bool Depth, bool Color, Color Background) : RenderRecord;
