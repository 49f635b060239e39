namespace Morrowfen.Engine;

/// <summary>Typed records of what an executor was asked to do, for tests to assert on.</summary>
public abstract record RenderRecord;
