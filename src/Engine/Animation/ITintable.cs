using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Something an animation track can tint (sprite renderers, world text, mesh renderers).</summary>
public interface ITintable
{
    Color Tint { get; set; }
}
