/*
 * Notes which material, pass and keywords one renderer was drawn with.
 */
namespace Morrowfen.Engine;

public sealed record DrawItemRecord(Renderer Renderer, Material Material, int Pass, IReadOnlyList<string> Keywords);
