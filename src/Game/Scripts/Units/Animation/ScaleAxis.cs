/*
 * Bit flags for the scaled axes: X | Z is 5 and leaves Y alone.
 */
namespace Units.Animation;

[Flags]
public enum ScaleAxis
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
