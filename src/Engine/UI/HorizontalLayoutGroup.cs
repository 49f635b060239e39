/*
 * Fixes LinearLayoutGroup to the horizontal axis by returning false from Vertical.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}
