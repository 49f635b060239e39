using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A component beside a graphic that changes its quads after they are built (the gradient).</summary>
public interface IMeshModifier
{
    void ModifyMesh(UiMesh mesh, Rect rect);
}
