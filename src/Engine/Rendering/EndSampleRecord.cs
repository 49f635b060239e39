/*
 * Marks where the sample with this name ends among the records.
 */
namespace Morrowfen.Engine;

public sealed record EndSampleRecord(string Name) : RenderRecord;
