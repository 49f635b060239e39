namespace Morrowfen.Engine;

/// <summary>The low-poly shapes a <see cref="ModelPart"/> can be (see <see cref="ModelBuilder"/> for their parameters).</summary>
public enum ModelShape
{
    Box,
    Frustum,
    Sphere,
    Limb,
    Battlements,
    Wedge,
    Rubble,
}
