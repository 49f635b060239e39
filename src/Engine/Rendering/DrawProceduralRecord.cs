/*
 * Keeps a mesh-less draw's material, pass, vertex count, target and keywords.
 */
namespace Morrowfen.Engine;

public sealed record DrawProceduralRecord(Material Material, int Pass, int VertexCount, string Target, IReadOnlyList<string> Keywords) : RenderRecord;
