/*
 * Groups a renderer draw's items with the tags, queues and override behind them.
 */
namespace Morrowfen.Engine;

public sealed record DrawRenderersRecord(IReadOnlyList<string> Tags, RenderQueueRange QueueRange, Material? OverrideMaterial, string Target,
    IReadOnlyList<DrawItemRecord> Items) : RenderRecord;
