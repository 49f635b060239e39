/*
 * Pairs a camera with sort criteria; default skips the constructor, leaving Camera null and
 * Criteria None.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

public struct SortingSettings
{
    public SortingSettings(Camera camera)
    {
        Camera = camera;
        Criteria = SortingCriteria.CommonOpaque;
    }

    public Camera? Camera;
    public SortingCriteria Criteria;
}
