/*
 * Carries the name that a begin-sample render record needs.
 */
namespace Morrowfen.Engine;

public sealed record BeginSampleRecord(string Name) : RenderRecord;
