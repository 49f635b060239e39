/*
 * Keeps both targets as text, so equality compares their names.
 */
namespace Morrowfen.Engine;

public sealed record SetRenderTargetRecord(string Color, string Depth, RenderBufferLoadAction Load, RenderBufferStoreAction Store) : RenderRecord;
