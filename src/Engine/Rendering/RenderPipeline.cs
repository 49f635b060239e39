using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Draws the frame's cameras; the engine calls it once per frame with every enabled camera.</summary>
public abstract class RenderPipeline : IDisposable
{
    public bool IsDisposed { get; private set; }

    public abstract void Render(ScriptableRenderContext context, Camera[] cameras);

    /// <summary>The per-frame entry the engine calls; by default it hands the list to the array form.</summary>
    public virtual void Render(ScriptableRenderContext context, List<Camera> cameras) => Render(context, cameras.ToArray());

    protected virtual void Dispose(bool disposing) { }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
