/*
 * Turns lists of render commands into GL calls, frame by frame. BeginFrame sizes and clears the
 * camera target, Execute sends each command through Run, and EndFrame copies the result to the
 * window. Blits, procedural draws and renderer lists all end in Draw, which picks a shader variant
 * and skips state that the cached fields say is already set. Those caches hold only while no other
 * code touches GL, so all three frame methods finish in RestoreRaylibState, which clears them.
 */
using System.Numerics;
using Morrowfen.Engine;
using Raylib_cs;
using Shader = Morrowfen.Engine.Shader;
using Mesh = Morrowfen.Engine.Mesh;
using Material = Morrowfen.Engine.Material;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Backend;

/// <summary>
/// Runs render commands on OpenGL 3.3 through rlgl (and the few raw calls it lacks). Cameras draw into an
/// off-screen camera target at the render scale, which is copied to the window when the frame ends; the UI
/// then draws over it. Needs the window's GL context on the calling thread. Targets, programs, meshes,
/// textures, uniforms and instancing each have their own class; this one runs the commands and the draws.
/// </summary>
public sealed unsafe class GlExecutor : IRenderExecutor, IDisposable
{
    public const string BlitShaderName = "Hidden/Morrowfen/Blit";

    private readonly GlWarnings _warnings = new();
    private readonly GlTargetPool _targets;
    private readonly GlProgramCache _programs = new();
    private readonly GlMeshCache _meshes = new();
    private readonly GlTextureCache _textures = new();
    private readonly GlUniformBinder _uniforms;
    private readonly GlInstancer _instancer = new();
    /// <summary>
    /// Scratch list filled for each DrawRenderers command. Batches point into it by index, so its
    /// order must not change between grouping and drawing.
    /// </summary>
    private readonly List<DrawItem> _items = new();
    private readonly List<GlInstancer.Batch> _batches = new();
    /// <summary>
    /// A core profile refuses to draw with no vertex array bound, so draws without a mesh bind this
    /// one, which has no attributes.
    /// </summary>
    private readonly uint _emptyVao;
    private Material? _blitMaterial;
    private bool _disposed;
    /// <summary>
    /// Counted here and published by EndFrame, so DrawCalls shows a whole frame and not one in
    /// progress.
    /// </summary>
    private int _drawCallsThisFrame;
    private int _camerasThisFrame;
    // What GL holds now, so repeated draws skip redundant state changes (reset whenever raylib gets GL back).
    private uint _currentProgram, _currentVao;
    /// <summary>
    /// Compared by reference; null makes the next draw apply its full pass state.
    /// </summary>
    private ShaderPassDesc? _lastPass;

    public GlExecutor()
    {
        // Must come first: everything below calls through the pointers it fills.
        Gl.Load();
        int max;
        Gl.GetIntegerv(Gl.MAX_SAMPLES, &max);
        // Limits the driver's answer to 1 through 8: a reported 16 becomes 8, and 0 becomes 1.
        MaxMsaaSamples = Math.Clamp(max, 1, 8);
        uint vao;
        Gl.GenVertexArrays(1, &vao);
        _emptyVao = vao;
        _targets = new GlTargetPool(_warnings);
        _uniforms = new GlUniformBinder(_textures, _targets);
    }

    public int MaxMsaaSamples { get; }

    /// <summary>Copy the camera target to the window at the end of the frame (off for off-screen tests).</summary>
    public bool PresentToWindow { get; set; } = true;

    /// <summary>Mesh and procedural draws issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Engine-set uniforms a program that needs them lacks, as "shader/pass: name".</summary>
    public HashSet<string> MissingUniforms => _programs.MissingUniforms;

    /// <summary>Temporary-target misuse seen so far (also logged once each).</summary>
    public IReadOnlyList<string> Problems => _targets.Ledger.Problems;

    /// <summary>The program of a pass variant, compiled on first use; a failure is reported once and the pass skipped.</summary>
    internal GlProgram GetProgram(Shader shader, int pass, int variant) => _programs.Get(shader, pass, variant);

    // ---- frame ----

    public void BeginFrame(RenderState state)
    {
        _drawCallsThisFrame = 0;
        _camerasThisFrame = 0;
        // raylib queues its 2D geometry; it is flushed now so that it lands in the framebuffer it
        // was meant for, before the binding changes.
        Rlgl.DrawRenderBatchActive();
        _targets.BeginFrame(ScaledSize(Screen.Width, state.RenderScale.X), ScaledSize(Screen.Height, state.RenderScale.Y));
        _targets.BindCamera();
        // A clear obeys the write masks, so both are opened first.
        Gl.DepthMask(1);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.ClearDepth(1);
        Gl.Clear(Gl.COLOR_BUFFER_BIT | Gl.DEPTH_BUFFER_BIT);
        RestoreRaylibState();
    }

    /// <summary>
    /// The small addend keeps float error from losing a pixel: a product of 719.99994 gives 720,
    /// not 719. The result is at least 1, since a target cannot have size 0.
    /// </summary>
    private static int ScaledSize(int size, float scale) => Math.Max(1, (int)(size * scale + 1e-4f));

    public void Execute(ReadOnlySpan<RenderCommand> commands, RenderState state)
    {
        Rlgl.DrawRenderBatchActive();
        // Allows Execute without a BeginFrame when no camera target exists yet. BeginFrame leaves
        // the window bound, so the camera target is bound again next.
        if (_targets.CameraTarget is null) BeginFrame(state);
        _targets.BindCamera();
        try
        {
            foreach (ref readonly var c in commands) Run(c, state);
        }
        finally
        {
            // In a finally block, so that a command that throws still hands GL back in the state
            // raylib expects.
            RestoreRaylibState();
        }
    }

    public void EndFrame(RenderState state)
    {
        _targets.EndFrame();
        DrawCalls = _drawCallsThisFrame;
        // With no camera drawn the window keeps what the host cleared it to.
        if (PresentToWindow && _camerasThisFrame > 0 && _targets.CameraTarget is { Valid: true } cam)
        {
            // Reading and drawing are bound apart: the camera target is the source, framebuffer 0
            // (the window) the destination.
            Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, cam.Fbo);
            Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, 0);
            int sw = RL.GetRenderWidth(), sh = RL.GetRenderHeight();
            var same = sw == cam.Width && sh == cam.Height;
            // Equal sizes are copied texel for texel. Otherwise the image is stretched with
            // smoothing, as when a 640x360 target fills a 1280x720 window.
            Gl.BlitFramebuffer(0, 0, cam.Width, cam.Height, 0, 0, sw, sh, Gl.COLOR_BUFFER_BIT, (uint)(same ? Gl.NEAREST : Gl.LINEAR));
        }
        RestoreRaylibState();
    }

    // Leaves GL as raylib's own 2D drawing expects it.
    private void RestoreRaylibState()
    {
        // 0 is never the name of a real program or vertex array, so the next draw binds both
        // again.
        _currentProgram = _currentVao = 0;
        _lastPass = null;
        _uniforms.Forget();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        // The framebuffer was just bound without going through the pool, so its record of the
        // current binding must be dropped.
        _targets.ForgetBinding();
        Gl.BindVertexArray(0);
        Gl.UseProgram(0);
        // BindTexture acts on the active unit, so unit 0 is selected before its texture is
        // unbound.
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        // The viewport does not belong to a framebuffer, so binding the window does not bring its
        // size back.
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Gl.Disable(Gl.DEPTH_TEST);
        Gl.DepthFunc(0x0203); // LEQUAL
        Gl.DepthMask(1);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.Enable(Gl.BLEND);
        Gl.BlendEquation(Gl.FUNC_ADD);
        Gl.BlendFunc(0x0302, 0x0303); // SRC_ALPHA, ONE_MINUS_SRC_ALPHA
        Gl.Enable(Gl.CULL_FACE);
        Gl.CullFace(Gl.BACK);
    }

    // ---- commands ----

    private void Run(in RenderCommand c, RenderState state)
    {
        // The state takes in the command before it runs, so variant choice and uniforms in Draw
        // already reflect it.
        state.Apply(c);
        switch (c.Kind)
        {
            case RenderCommandKind.SetupCamera:
                // EndFrame copies to the window only if this count is above zero.
                _camerasThisFrame++;
                // A new camera starts on the camera target, whatever target an earlier command had
                // set.
                _targets.BindCamera();
                break;
            case RenderCommandKind.SetRenderTarget:
                _targets.SetTarget(c.Target, c.Depth);
                break;
            case RenderCommandKind.ClearRenderTarget:
                Clear(c.ClearDepth, c.ClearColor, c.Color, c.Float);
                break;
            case RenderCommandKind.GetTemporary:
                _targets.GetTemporary(c.NameId, c.Descriptor.Normalized(), c.Filter);
                break;
            case RenderCommandKind.ReleaseTemporary:
                _targets.ReleaseTemporary(c.NameId);
                break;
            case RenderCommandKind.Blit:
                // A blit command carries its source in Target and its destination in Depth.
                Blit(c.Target, c.Depth, c.Material, c.Pass, state);
                break;
            case RenderCommandKind.DrawProcedural:
                // Without a material the command does nothing. The null mesh makes Draw use
                // VertexCount instead of an index buffer.
                if (c.Material is { } pm) Draw(pm, null, null, c.Pass, c.Matrix, null, 0, c.VertexCount, default, state);
                break;
            case RenderCommandKind.DrawRenderers:
                Culling.BuildDrawList(c.Draw!, _items);
                if (c.Draw!.Drawing.EnableInstancing) DrawInstanced(state);
                else
                {
                    foreach (var it in _items)
                    {
                        var mesh = MeshFor(it.Mesh);
                        if (mesh is null) continue;
                        Draw(it.Material, it.SourceMaterial, it.Block, it.Pass, it.LocalToWorld, mesh, it.SubMesh, 0, default, state);
                    }
                }
                break;
        }
    }

    private void Clear(bool depth, bool color, Engine.Color bg, float depthValue)
    {
        uint mask = 0;
        // A depth texture in the colour slot has no colour to clear, so the flag is ignored for
        // it.
        if (color && _targets.Color is { IsDepth: false })
        {
            Gl.ColorMask(1, 1, 1, 1);
            Gl.ClearColor(bg.R, bg.G, bg.B, bg.A);
            mask |= Gl.COLOR_BUFFER_BIT;
        }
        if (depth && (_targets.Depth?.HasDepth ?? false))
        {
            Gl.DepthMask(1);
            Gl.ClearDepth(depthValue);
            mask |= Gl.DEPTH_BUFFER_BIT;
        }
        if (mask == 0) return;
        // The masks set above may differ from what the last pass asked for. Without this, a
        // following draw of the same pass with zWrite off would write depth.
        _lastPass = null;
        // A scissor rectangle would confine the clear to part of the target.
        Gl.Disable(Gl.SCISSOR_TEST);
        Gl.Clear(mask);
        _targets.MarkDrawn();
    }

    private void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material? material, int pass, RenderState state)
    {
        if (!_targets.Ledger.CheckUse(source, "read by a blit")) return;
        var dst = _targets.Resolve(dest, "written by a blit");
        if (dst is null) return;
        // GL leaves reading a texture while drawing into it undefined, so source and destination
        // are compared after resolving. A plain Texture source is not resolved as a target.
        if (source.Kind != RenderTargetKind.Texture && ReferenceEquals(_targets.Resolve(source, "read by a blit"), dst))
        {
            _warnings.Once($"Blit from {source} into itself is skipped.");
            return;
        }
        _targets.Bind(dst, dst);
        var mat = material ?? BlitMaterial();
        if (mat is null) return;
        // Three vertices make one triangle; with no mesh, the vertex shader has to derive its
        // corners from the vertex index. The given pass counts only with a caller's material, and
        // the fallback uses pass 0.
        Draw(mat, null, null, material is null ? 0 : pass, Matrix4x4.Identity, null, 0, 3, TextureRef.Of(source), state);
    }

    private Material? BlitMaterial()
    {
        if (_blitMaterial is not null) return _blitMaterial;
        // The material is kept once built. A missing shader is not remembered, so each later blit
        // without a material searches again.
        var shader = ShaderLibrary.All.FirstOrDefault(s => s.shaderName == BlitShaderName);
        if (shader is null)
        {
            _warnings.Once($"The shader '{BlitShaderName}' is missing; blits without a material are skipped.");
            return null;
        }
        return _blitMaterial = new Material(shader);
    }

    // ---- drawing ----

    private GlMesh? MeshFor(Mesh mesh)
    {
        var gm = _meshes.Get(mesh, out var uploaded);
        // An upload binds vertex arrays of its own, so the cached one can no longer be relied on.
        if (uploaded) _currentVao = 0;
        return gm;
    }

    /// <summary>
    /// Common end of every draw. A null mesh means a procedural draw of proceduralVertices, and
    /// instances above 0 an instanced one; a draw that cannot run returns without being counted.
    /// </summary>
    private void Draw(Material material, Material? source, PropertySheet? block, int pass, Matrix4x4 world, GlMesh? mesh, int subMesh,
        int proceduralVertices, TextureRef mainTexOverride, RenderState state, int instances = 0)
    {
        if (_targets.Color is not { Valid: true }) return;
        var shader = material.Shader;
        // The unsigned comparison covers both ends: pass -1 becomes 4294967295 and is rejected
        // like one that is too large.
        if (shader is null || (uint)pass >= (uint)shader.PassCount) return;
        var variant = shader.SelectVariant(material, state, instances > 0 ? Shader.InstancingKeyword : null);
        var program = _programs.Get(shader, pass, variant);
        if (program.Failed) return;
        var p = shader.passes[pass];
        if (_currentProgram != program.Id)
        {
            Rlgl.EnableShader(program.Id);
            _currentProgram = program.Id;
        }
        if (!ReferenceEquals(_lastPass, p))
        {
            ApplyRenderState(p);
            _lastPass = p;
        }
        // A location of -1 means the program does not use the matrix.
        if (program.ObjectToWorld >= 0) Gl.UniformMatrix4fv(program.ObjectToWorld, 1, 0, (float*)&world);
        _uniforms.Set(program, material, source, block, mainTexOverride, state);
        if (mesh is not null)
        {
            // An index past the end falls back to the last submesh: 5 on a mesh with two submeshes
            // draws number 1.
            var (offset, count) = mesh.SubMeshes[Math.Min(subMesh, mesh.SubMeshes.Length - 1)];
            if (count == 0) return;
            if (_currentVao != mesh.Vao) Rlgl.EnableVertexArray(mesh.Vao);
            _currentVao = mesh.Vao;
            if (instances > 0)
            {
                // Comes after the mesh's vertex array is bound, because GL records attribute setup
                // in whichever one is current.
                _instancer.Bind(instances);
                Gl.DrawElementsInstanced(Gl.TRIANGLES, count, mesh.Index32 ? Gl.UNSIGNED_INT : Gl.UNSIGNED_SHORT, (void*)offset, instances);
            }
            else Gl.DrawElements(Gl.TRIANGLES, count, mesh.Index32 ? Gl.UNSIGNED_INT : Gl.UNSIGNED_SHORT, (void*)offset);
        }
        else
        {
            if (_currentVao != _emptyVao) Gl.BindVertexArray(_emptyVao);
            _currentVao = _emptyVao;
            Gl.DrawArrays(Gl.TRIANGLES, 0, proceduralVertices);
        }
        // An instanced batch counts as one draw, however many objects it holds.
        _drawCallsThisFrame++;
        _targets.MarkDrawn();
    }

    private void DrawInstanced(RenderState state)
    {
        _instancer.Group(_items, _batches);
        foreach (var batch in _batches)
        {
            var it = _items[batch.Item];
            var mesh = MeshFor(it.Mesh);
            if (mesh is null) continue;
            // A lone object takes the ordinary path and keeps its own property block. Larger
            // batches pass null for the block.
            if (batch.Instances == 1)
            {
                Draw(it.Material, it.SourceMaterial, it.Block, it.Pass, it.LocalToWorld, mesh, it.SubMesh, 0, default, state);
                continue;
            }
            // Staged before Draw, which binds the instance data while setting up the call.
            _instancer.Stage(batch);
            Draw(it.Material, it.SourceMaterial, null, it.Pass, it.LocalToWorld, mesh, it.SubMesh, 0, default, state, batch.Instances);
        }
    }

    /// <summary>
    /// Values are GL's blend factor codes; a factor not listed is treated as One.
    /// </summary>
    private static uint Factor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        _ => 1,
    };

    private static void ApplyRenderState(ShaderPassDesc p)
    {
        // Front faces are clockwise on screen in GL's terms (see the mesh winding), so the faces are swapped here.
        switch (p.cull)
        {
            case CullMode.Off: Rlgl.DisableBackfaceCulling(); break;
            case CullMode.Back: Rlgl.EnableBackfaceCulling(); Gl.CullFace(Gl.FRONT); break;
            case CullMode.Front: Rlgl.EnableBackfaceCulling(); Gl.CullFace(Gl.BACK); break;
        }
        // The test stays enabled for every pass, because GL writes no depth while it is off; a
        // pass that wants no test needs a comparison that always succeeds.
        Rlgl.EnableDepthTest();
        // GL numbers its comparisons from 0x0200 (never) to 0x0207 (always), so zTest must keep
        // that order: 3 gives 0x0203, less or equal.
        Gl.DepthFunc(0x0200 + (uint)p.zTest);
        Gl.DepthMask(p.zWrite ? (byte)1 : (byte)0);
        if (p.BlendEnabled)
        {
            Gl.Enable(Gl.BLEND);
            Gl.BlendEquation(Gl.FUNC_ADD);
            Gl.BlendFunc(Factor(p.srcBlend), Factor(p.dstBlend));
        }
        else Gl.Disable(Gl.BLEND);
    }

    // ---- meshes ----

    public void UploadMesh(Mesh mesh)
    {
        // Uploads ahead of the first draw; after disposal, or for a destroyed mesh, the call does
        // nothing.
        if (!_disposed && !mesh.IsDestroyed) MeshFor(mesh);
    }

    // ---- read-back (tests, screenshots) ----

    /// <summary>The camera target's pixels, RGBA, bottom row first.</summary>
    public byte[] ReadCameraTarget(out int width, out int height)
    {
        var t = _targets.CameraTarget ?? throw new InvalidOperationException("Nothing was drawn yet.");
        width = t.Width;
        height = t.Height;
        // Four bytes per pixel: a 640x360 target needs 921600.
        var pixels = new byte[width * height * 4];
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, t.Fbo);
        Gl.PixelStorei(Gl.PACK_ALIGNMENT, 1);
        fixed (byte* p = pixels) Gl.ReadPixels(0, 0, width, height, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, 0);
        return pixels;
    }

    /// <summary>Writes the camera target as a PNG.</summary>
    public bool SaveCameraTarget(string path)
    {
        var px = ReadCameraTarget(out var w, out var h);
        // PNG rows run top to bottom.
        var flipped = new byte[px.Length];
        // Row y is taken from row h - 1 - y: with h = 3, output row 0 comes from source row 2.
        for (var y = 0; y < h; y++) Array.Copy(px, (h - 1 - y) * w * 4, flipped, y * w * 4, w * 4);
        fixed (byte* p = flipped)
        {
            // The image borrows the pinned array, so it is valid only inside this block and must
            // not be unloaded through raylib.
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.ExportImage(image, path);
        }
    }

    public void Dispose()
    {
        // A second call returns here, so the GL names are deleted once. The deletions need the
        // context to be still current.
        if (_disposed) return;
        _disposed = true;
        _programs.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _targets.Dispose();
        var vao = _emptyVao;
        Gl.DeleteVertexArrays(1, &vao);
        _instancer.Dispose();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
    }
}
