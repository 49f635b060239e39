namespace Morrowfen.Engine;

/// <summary>One context submission.</summary>
public sealed record SubmitRecord(int Commands) : RenderRecord;
