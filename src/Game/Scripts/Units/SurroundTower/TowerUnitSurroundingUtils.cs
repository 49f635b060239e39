/*
 * Multiplies by pi/180 or its inverse: 90 degrees become about 1.5708 radians.
 */
namespace Units.SurroundTower;

public static class TowerUnitSurroundingUtils
{
    public static float DegToRad(float angle) => angle * MathF.PI / 180f;

    public static float RadToDeg(float angle) => angle * 180f / MathF.PI;
}
