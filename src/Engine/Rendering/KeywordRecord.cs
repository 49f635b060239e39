/*
 * Carries a shader keyword and the state to give it as one render record.
 */
namespace Morrowfen.Engine;

public sealed record KeywordRecord(string Keyword, bool Enabled) : RenderRecord;
