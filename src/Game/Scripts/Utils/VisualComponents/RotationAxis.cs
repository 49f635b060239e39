/*
 * Picks the local axis Rotate turns its object about; None spins nothing.
 */
namespace Utils;

public enum RotationAxis
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
}
