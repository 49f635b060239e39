using Morrowfen.Engine;

namespace Morrowfen.Backend;

/// <summary>Plugs the GL executor into a loop; the host calls <see cref="Install"/> once the window is open.</summary>
public static class RaylibRenderBackend
{
    /// <summary>
    /// Draws every camera through the active pipeline (the fallback until the game sets an asset) in the
    /// loop's render phase at <see cref="FrameOrder.Cameras"/>, then copies the image to the window, before
    /// the UI canvases draw at <see cref="FrameOrder.Canvases"/>.
    /// </summary>
    public static GlExecutor Install(GameLoop loop)
    {
        var executor = new GlExecutor();
        RenderPipelineManager.Install(loop, executor);
        return executor;
    }
}
