using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A batch of the frame's draw list, in screen space (origin bottom-left, Y up).</summary>
public struct UiDrawBatch
{
    public object? Texture;
    public object? Material;
    /// <summary>Scissor rectangle on screen, when the batch lies under a clipping mask.</summary>
    public Rect? Clip;
    public int Start;
    public int Count;
}
