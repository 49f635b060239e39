/*
 * Turns each call into one RenderCommand appended to a list, so nothing is drawn while recording.
 * The command's fields are shared between kinds: a blit keeps its source in Target and its
 * destination in Depth, and a clear keeps its depth value in Float, so Kind must be read before
 * the other fields. Vector arrays go through a pool that outlives Clear, which lets a buffer that
 * is refilled with the same sequence of array lengths avoid new array allocations.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A list of rendering commands recorded now and run when a render context executes it. Commands run in the
/// order recorded; values (arrays too) are copied when recorded.
/// </summary>
public sealed class CommandBuffer
{
    /// <summary>
    /// Holds commands in call order, which is also the order they run in.
    /// </summary>
    private readonly List<RenderCommand> _commands = new();
    /// <summary>
    /// Pool of array copies. Slots below _arraysUsed belong to recorded commands; the rest are left
    /// from before the last Clear and may be overwritten.
    /// </summary>
    private readonly List<Vector4[]> _arrays = new();
    private int _arraysUsed;

    public CommandBuffer() { }
    public CommandBuffer(string name) { Name = name; }

    public string Name { get; set; } = "";
    public int Count => _commands.Count;
    /// <summary>
    /// Hands out the live list, not a copy, so a later Clear or recording changes what the holder
    /// sees.
    /// </summary>
    internal List<RenderCommand> Commands => _commands;

    /// <summary>
    /// Empties the buffer for reuse but keeps its name and pooled arrays.
    /// </summary>
    public void Clear()
    {
        _commands.Clear();
        // Rewinding the count makes every pooled array available again. A command copied out of
        // the list earlier still points at its array, so its values can change once recording
        // resumes.
        _arraysUsed = 0;
    }

    private void Add(in RenderCommand c) => _commands.Add(c);

    // ---- targets ----

    public void SetRenderTarget(RenderTargetIdentifier color) =>
        SetRenderTarget(color, RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);

    /// <summary>
    /// Names the same identifier for colour and depth, so drawing uses the target's own depth
    /// buffer.
    /// </summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction load, RenderBufferStoreAction store) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetRenderTarget, Target = color, Depth = color, LoadAction = load, StoreAction = store });

    /// <summary>Draws into <paramref name="color"/> with the depth buffer of <paramref name="depth"/>.</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth) =>
        SetRenderTarget(color, RenderBufferLoadAction.Load, RenderBufferStoreAction.Store, depth, RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);

    public void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction colorLoad, RenderBufferStoreAction colorStore,
        RenderTargetIdentifier depth, RenderBufferLoadAction depthLoad, RenderBufferStoreAction depthStore) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetRenderTarget, Target = color, Depth = depth, LoadAction = colorLoad, StoreAction = colorStore });

    /// <summary>
    /// The depth value travels in Float, the field SetGlobalFloat also uses; the colour is recorded
    /// even when clearColor is false.
    /// </summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor, float depth = 1f) =>
        Add(new RenderCommand { Kind = RenderCommandKind.ClearRenderTarget, ClearDepth = clearDepth, ClearColor = clearColor, Color = backgroundColor, Float = depth });

    // ---- temporaries ----

    /// <summary>Requests a temporary target; it is also bound as the global texture of the same name.</summary>
    public void GetTemporaryRT(int nameId, RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Point) =>
        Add(new RenderCommand { Kind = RenderCommandKind.GetTemporary, NameId = nameId, Descriptor = descriptor, Filter = filter });

    /// <summary>
    /// Packs the sizes into a descriptor, whose constructor takes the format before the depth
    /// buffer, the reverse of the order here.
    /// </summary>
    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer = 0, FilterMode filter = FilterMode.Point,
        RenderTextureFormat format = RenderTextureFormat.Default, int msaaSamples = 1) =>
        GetTemporaryRT(nameId, new RenderTextureDescriptor(width, height, format, depthBuffer, msaaSamples), filter);

    /// <summary>
    /// Only the id is recorded, so it has to be the one given to GetTemporaryRT.
    /// </summary>
    public void ReleaseTemporaryRT(int nameId) => Add(new RenderCommand { Kind = RenderCommandKind.ReleaseTemporary, NameId = nameId });

    // ---- drawing ----

    /// <summary>Copies <paramref name="source"/> into <paramref name="dest"/> (a multisampled source is resolved first); dest stays the target.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest) =>
        Add(new RenderCommand { Kind = RenderCommandKind.Blit, Target = source, Depth = dest, Pass = -1 });

    /// <summary>Draws a full-screen pass of <paramref name="material"/> into <paramref name="dest"/> with the source bound as "_MainTex".</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material material, int pass = 0) =>
        Add(new RenderCommand { Kind = RenderCommandKind.Blit, Target = source, Depth = dest, Material = material, Pass = pass });

    /// <summary>Draws <paramref name="vertexCount"/> generated vertices (no mesh) with a material pass.</summary>
    public void DrawProcedural(Matrix4x4 matrix, Material material, int shaderPass, MeshTopology topology, int vertexCount) =>
        Add(new RenderCommand { Kind = RenderCommandKind.DrawProcedural, Matrix = matrix, Material = material, Pass = shaderPass, VertexCount = vertexCount });

    // ---- globals and keywords ----

    public void SetGlobalFloat(int nameId, float value) => Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalFloat, NameId = nameId, Float = value });
    /// <summary>
    /// Integers are stored as floats, which are exact up to 16,777,216; 16,777,217 would be
    /// recorded as 16,777,216.
    /// </summary>
    public void SetGlobalInt(int nameId, int value) => SetGlobalFloat(nameId, value);
    public void SetGlobalInteger(int nameId, int value) => SetGlobalFloat(nameId, value);
    public void SetGlobalVector(int nameId, Vector4 value) => Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalVector, NameId = nameId, Vector = value });
    /// <summary>
    /// Recorded as a vector command, so an executor needs no separate case for colours.
    /// </summary>
    public void SetGlobalColor(int nameId, Color value) => SetGlobalVector(nameId, value.ToVector4());
    public void SetGlobalMatrix(int nameId, Matrix4x4 value) => Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalMatrix, NameId = nameId, Matrix = value });

    /// <summary>
    /// Copies the values into a pooled array, so the caller may change or reuse its own array
    /// straight after the call. A null array throws before anything is recorded; an empty one is
    /// recorded with length 0.
    /// </summary>
    public void SetGlobalVectorArray(int nameId, Vector4[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Vector4[] copy;
        // Slots are matched by position and exact length. If slot 0 holds 4 vectors, recording 4
        // again reuses it, while recording 8 replaces it with a new array.
        if (_arraysUsed < _arrays.Count && _arrays[_arraysUsed].Length == values.Length) copy = _arrays[_arraysUsed];
        else
        {
            copy = new Vector4[values.Length];
            if (_arraysUsed < _arrays.Count) _arrays[_arraysUsed] = copy;
            else _arrays.Add(copy);
        }
        // Claims the slot, so the next array recorded before Clear cannot overwrite this one.
        _arraysUsed++;
        values.CopyTo(copy, 0);
        Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalVectorArray, NameId = nameId, Array = copy, ArrayLength = values.Length });
    }

    /// <summary>
    /// Stores the identifier and also the texture it refers to, read at recording time.
    /// </summary>
    public void SetGlobalTexture(int nameId, RenderTargetIdentifier value) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalTexture, NameId = nameId, Target = value, Texture = value.Texture });

    public void EnableShaderKeyword(string keyword) => Add(new RenderCommand { Kind = RenderCommandKind.EnableKeyword, Text = keyword });
    public void DisableShaderKeyword(string keyword) => Add(new RenderCommand { Kind = RenderCommandKind.DisableKeyword, Text = keyword });

    /// <summary>
    /// Picks the command kind while recording, so the value of the switch is fixed here and not
    /// looked up at execution.
    /// </summary>
    public void SetKeyword(string keyword, bool on)
    {
        if (on) EnableShaderKeyword(keyword);
        else DisableShaderKeyword(keyword);
    }

    // ---- profiling ----

    public void BeginSample(string name) => Add(new RenderCommand { Kind = RenderCommandKind.BeginSample, Text = name });
    /// <summary>
    /// Carries the name just as BeginSample does; nothing here checks that the two are paired.
    /// </summary>
    public void EndSample(string name) => Add(new RenderCommand { Kind = RenderCommandKind.EndSample, Text = name });
}
