/*
 * Describes one blit between named surfaces; the material may be null.
 */
namespace Morrowfen.Engine;

public sealed record BlitRecord(string Source, string Dest, Material? Material, int Pass) : RenderRecord;
