using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// One shape of a procedural model, in the model's own space. Which fields a shape reads:
/// <list type="bullet">
/// <item><c>Box</c>: <see cref="position"/> is the centre, <see cref="size"/> the edge lengths.</item>
/// <item><c>Frustum</c>: <see cref="position"/> is the centre of the base; <see cref="radius"/> at the base,
/// <see cref="topRadius"/> at the top (equal: a prism, 0: a cone or pyramid), <see cref="height"/>,
/// <see cref="sides"/> (4 is a square block of half-width <see cref="radius"/>, 6 a hexagonal prism).</item>
/// <item><c>Sphere</c>: <see cref="position"/> is the centre, <see cref="size"/> the diameters (an ellipsoid),
/// <see cref="sides"/> the segments around.</item>
/// <item><c>Limb</c>: a tapered bar from <see cref="position"/> to <see cref="to"/>, <see cref="radius"/> at the
/// start and <see cref="topRadius"/> at the end (negative: the same as the start).</item>
/// <item><c>Battlements</c>: <see cref="count"/> merlons standing on the base <see cref="position"/>, set on a
/// circle of <see cref="radius"/> (or, with <see cref="sides"/> 4, along the edges of a square of half-width
/// <see cref="radius"/>, <see cref="count"/> per edge); each merlon is <see cref="size"/> x (along the wall) by
/// <see cref="height"/> by <see cref="size"/> z (the wall's thickness).</item>
/// <item><c>Wedge</c>: a gable roof on the base <see cref="position"/>: <see cref="size"/> x by z at the eaves,
/// the ridge along z at height <see cref="size"/> y.</item>
/// <item><c>Rubble</c>: <see cref="count"/> stones of up to <see cref="size"/> scattered within
/// <see cref="radius"/> of <see cref="position"/> on the ground, placed from <see cref="seed"/>.</item>
/// </list>
/// <see cref="rotation"/> (Euler degrees) turns the shape about <see cref="position"/>; <see cref="color"/> is
/// written into the vertices (a material's colour multiplies it).
/// </summary>
[Serializable]
public sealed class ModelPart
{
    public ModelShape shape = ModelShape.Box;
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 size = Vector3.One;
    public Vector3 to = Vector3.UnitY;
    public float radius = 0.5f;
    public float topRadius = -1f;
    public float height = 1f;
    public int sides = 8;
    public int count = 8;
    public int seed = 1;
    public Color color = Color.White;
}
