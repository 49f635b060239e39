/*
 * Horizontal or vertical choice stored in the spiral trajectory data; an unset field is
 * Horizontal.
 */
using Utils;

namespace Data.Trajectory;

public enum Orientation
{
    Horizontal = 0,
    Vertical = 1,
}
