/*
 * Carries the name, descriptor and filter mode of one temporary texture request as a render
 * record.
 */
namespace Morrowfen.Engine;

public sealed record GetTemporaryRecord(string Name, RenderTextureDescriptor Descriptor, FilterMode Filter) : RenderRecord;
