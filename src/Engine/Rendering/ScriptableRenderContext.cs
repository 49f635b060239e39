using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>
/// Where a pipeline records a frame: camera set-up, culling, renderer draws and executed command buffers.
/// Nothing runs until <see cref="Submit"/>.
/// </summary>
public sealed class ScriptableRenderContext
{
    private readonly RenderPipelineManager _manager;
    private readonly List<RenderCommand> _queue = new();
    private readonly List<CullingData> _culling = new();
    private readonly List<DrawRenderersRequest> _draws = new();
    private readonly List<Vector4[]> _arrays = new();
    private int _cullingUsed, _drawsUsed, _arraysUsed;

    internal ScriptableRenderContext(RenderPipelineManager manager) => _manager = manager;

    /// <summary>Commands recorded and not yet submitted.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Sets the camera's view and projection for the draws that follow and targets the camera's image.</summary>
    public void SetupCameraProperties(Camera camera) =>
        _queue.Add(new RenderCommand { Kind = RenderCommandKind.SetupCamera, Camera = camera });

    public CullingResults Cull(ref ScriptableCullingParameters parameters)
    {
        if (_cullingUsed == _culling.Count) _culling.Add(new CullingData());
        var data = _culling[_cullingUsed++];
        Culling.Cull(parameters, _manager.State, data);
        return new CullingResults(data);
    }

    public void DrawRenderers(CullingResults culling, ref DrawingSettings drawing, ref FilteringSettings filtering)
    {
        if (_drawsUsed == _draws.Count) _draws.Add(new DrawRenderersRequest());
        var req = _draws[_drawsUsed++];
        req.Culling = culling.Data;
        req.Drawing = drawing;
        req.Filtering = filtering;
        _queue.Add(new RenderCommand { Kind = RenderCommandKind.DrawRenderers, Draw = req });
    }

    /// <summary>Appends a copy of the buffer's commands; the buffer may be cleared and reused at once.</summary>
    public void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        foreach (var c in buffer.Commands)
        {
            if (c.Kind == RenderCommandKind.SetGlobalVectorArray && c.Array is { } src)
            {
                var copy = c;
                copy.Array = TakeArray(src, c.ArrayLength);
                _queue.Add(copy);
            }
            else _queue.Add(c);
        }
    }

    private Vector4[] TakeArray(Vector4[] src, int length)
    {
        Vector4[] a;
        if (_arraysUsed < _arrays.Count && _arrays[_arraysUsed].Length == length) a = _arrays[_arraysUsed];
        else
        {
            a = new Vector4[length];
            if (_arraysUsed < _arrays.Count) _arrays[_arraysUsed] = a;
            else _arrays.Add(a);
        }
        _arraysUsed++;
        Array.Copy(src, a, length);
        return a;
    }

    /// <summary>Runs everything recorded since the last submit on the executor.</summary>
    public void Submit()
    {
        if (_queue.Count == 0) return;
        try { _manager.Executor.Execute(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_queue), _manager.State); }
        finally { _queue.Clear(); }
    }

    /// <summary>Called by the engine after the pipeline drew every camera: drops what was never submitted.</summary>
    internal void EndFrame()
    {
        _queue.Clear();
        for (var i = 0; i < _cullingUsed; i++) _culling[i].Reset();
        for (var i = 0; i < _drawsUsed; i++) _draws[i].Culling = null;
        _cullingUsed = _drawsUsed = _arraysUsed = 0;
    }
}
