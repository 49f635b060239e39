/*
 * Notes that a temporary target was released, under its property name.
 */
namespace Morrowfen.Engine;

public sealed record ReleaseTemporaryRecord(string Name) : RenderRecord;
