/*
 * Selects the vertical axis for the layout inherited from LinearLayoutGroup.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}
