using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Morrowfen.Engine;
using Raylib_cs;
using Shader = Morrowfen.Engine.Shader;
using Mesh = Morrowfen.Engine.Mesh;
using Texture2D = Morrowfen.Engine.Texture2D;
using Material = Morrowfen.Engine.Material;
using Color = Morrowfen.Engine.Color;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Backend;

/// <summary>
/// Runs render commands on OpenGL 3.3 through rlgl (and the few raw calls it lacks). Cameras draw into an
/// off-screen camera target at the render scale, which is copied to the window when the frame ends; the UI
/// then draws over it. Needs the window's GL context on the calling thread.
/// </summary>
public sealed unsafe class GlExecutor : IRenderExecutor, IDisposable
{
    public const string BlitShaderName = "Hidden/Morrowfen/Blit";

    private readonly Dictionary<(Shader, int, int), GlProgram> _programs = new();
    private readonly Dictionary<Mesh, GlMesh> _meshes = new();
    private float[] _uploadVertices = Array.Empty<float>();
    private byte[] _uploadIndices = Array.Empty<byte>();
    private readonly HashSet<Texture2D> _textures = new();
    private readonly Dictionary<int, GlTarget> _live = new();
    private readonly List<GlTarget> _free = new();
    private readonly Dictionary<(GlTarget, GlTarget), uint> _pairs = new();
    private readonly List<DrawItem> _items = new();
    private readonly HashSet<string> _reported = new();
    private readonly TemporaryLedger _ledger = new();
    private GlTarget? _cameraTarget;
    private GlTarget? _color, _depth;
    private uint _boundFbo;
    private uint _emptyVao;
    private uint _white;
    private Material? _blitMaterial;
    private RenderState? _state;
    private int _frame;
    private bool _disposed;

    public GlExecutor()
    {
        Gl.Load();
        int max;
        Gl.GetIntegerv(Gl.MAX_SAMPLES, &max);
        MaxMsaaSamples = Math.Clamp(max, 1, 8);
        uint vao;
        Gl.GenVertexArrays(1, &vao);
        _emptyVao = vao;
        var white = stackalloc byte[] { 255, 255, 255, 255 };
        _white = Rlgl.LoadTexture(white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public int MaxMsaaSamples { get; }

    /// <summary>Copy the camera target to the window at the end of the frame (off for off-screen tests).</summary>
    public bool PresentToWindow { get; set; } = true;

    /// <summary>Mesh and procedural draws issued in the last frame.</summary>
    public int DrawCalls { get; private set; }
    private int _drawCallsThisFrame;
    private int _camerasThisFrame;
    // What GL holds now, so repeated draws skip redundant state changes (reset whenever raylib gets GL back).
    private uint _currentProgram, _currentVao;
    private ShaderPassDesc? _lastPass;
    private readonly uint[] _unitTextures = new uint[ScratchUnit];
    // Uploads and new targets bind their textures here, away from the units draws use.
    private const int ScratchUnit = 15;

    /// <summary>Engine-set uniforms a program that needs them lacks, as "shader/pass: name".</summary>
    public HashSet<string> MissingUniforms { get; } = new();

    /// <summary>Temporary-target misuse seen so far (also logged once each).</summary>
    public IReadOnlyList<string> Problems => _ledger.Problems;

    // ---- frame ----

    public void BeginFrame(RenderState state)
    {
        _state = state;
        _frame++;
        _drawCallsThisFrame = 0;
        _camerasThisFrame = 0;
        Rlgl.DrawRenderBatchActive();
        var w = QualitySettingsSize(Screen.Width, state.RenderScale.X);
        var h = QualitySettingsSize(Screen.Height, state.RenderScale.Y);
        if (_cameraTarget is null || _cameraTarget.Width != w || _cameraTarget.Height != h)
        {
            _cameraTarget?.Destroy();
            DropPairs(_cameraTarget);
            _cameraTarget = GlTarget.Create(new RenderTextureDescriptor(w, h, RenderTextureFormat.Default, 24), FilterMode.Bilinear);
        }
        BindTarget(_cameraTarget, _cameraTarget);
        Gl.DepthMask(1);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.ClearDepth(1);
        Gl.Clear(Gl.COLOR_BUFFER_BIT | Gl.DEPTH_BUFFER_BIT);
        RestoreRaylibState();
    }

    private static int QualitySettingsSize(int size, float scale) => Math.Max(1, (int)(size * scale + 1e-4f));

    public void Execute(ReadOnlySpan<RenderCommand> commands, RenderState state)
    {
        _state = state;
        Rlgl.DrawRenderBatchActive();
        if (_cameraTarget is null) BeginFrame(state);
        BindTarget(_cameraTarget!, _cameraTarget!);
        try
        {
            foreach (ref readonly var c in commands) Run(c, state);
        }
        finally
        {
            RestoreRaylibState();
        }
    }

    public void EndFrame(RenderState state)
    {
        foreach (var id in _ledger.EndFrame())
        {
            if (_live.Remove(id, out var t)) _free.Add(t);
        }
        ReportProblems();
        // Targets nobody asked for in two seconds go back to the device.
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].LastUsedFrame <= 120) continue;
            DropPairs(_free[i]);
            _free[i].Destroy();
            _free.RemoveAt(i);
        }
        DrawCalls = _drawCallsThisFrame;
        // With no camera drawn the window keeps what the host cleared it to.
        if (PresentToWindow && _camerasThisFrame > 0 && _cameraTarget is { Valid: true } cam)
        {
            Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, cam.Fbo);
            Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, 0);
            int sw = RL.GetRenderWidth(), sh = RL.GetRenderHeight();
            var same = sw == cam.Width && sh == cam.Height;
            Gl.BlitFramebuffer(0, 0, cam.Width, cam.Height, 0, 0, sw, sh, Gl.COLOR_BUFFER_BIT, (uint)(same ? Gl.NEAREST : Gl.LINEAR));
        }
        RestoreRaylibState();
    }

    private void ReportProblems()
    {
        foreach (var p in _ledger.Problems)
            if (_reported.Add(p)) Log.Warning(p);
        if (_ledger.Problems.Count > 256) _ledger.ResetCounts();
    }

    // Leaves GL as raylib's own 2D drawing expects it.
    private void RestoreRaylibState()
    {
        _currentProgram = _currentVao = 0;
        _lastPass = null;
        Array.Clear(_unitTextures);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        _boundFbo = 0;
        Gl.BindVertexArray(0);
        Gl.UseProgram(0);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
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
        state.Apply(c);
        switch (c.Kind)
        {
            case RenderCommandKind.SetupCamera:
                _camerasThisFrame++;
                BindTarget(_cameraTarget!, _cameraTarget!);
                break;
            case RenderCommandKind.SetRenderTarget:
                SetTarget(c.Target, c.Depth);
                break;
            case RenderCommandKind.ClearRenderTarget:
                Clear(c.ClearDepth, c.ClearColor, c.Color, c.Float);
                break;
            case RenderCommandKind.GetTemporary:
                GetTemporary(c.NameId, c.Descriptor.Normalized(), c.Filter);
                break;
            case RenderCommandKind.ReleaseTemporary:
                _ledger.Release(c.NameId);
                if (_live.Remove(c.NameId, out var released))
                {
                    released.LastUsedFrame = _frame;
                    _free.Add(released);
                    if (ReferenceEquals(released, _color) || ReferenceEquals(released, _depth)) BindTarget(_cameraTarget!, _cameraTarget!);
                }
                break;
            case RenderCommandKind.Blit:
                Blit(c.Target, c.Depth, c.Material, c.Pass, state);
                break;
            case RenderCommandKind.DrawProcedural:
                if (c.Material is { } pm) Draw(pm, null, null, c.Pass, c.Matrix, null, 0, c.VertexCount, default, state);
                break;
            case RenderCommandKind.DrawRenderers:
                Culling.BuildDrawList(c.Draw!, _items);
                if (c.Draw!.Drawing.EnableInstancing) DrawInstanced(state);
                else
                {
                    foreach (var it in _items)
                    {
                        var mesh = GetMesh(it.Mesh);
                        if (mesh is null) continue;
                        Draw(it.Material, it.SourceMaterial, it.Block, it.Pass, it.LocalToWorld, mesh, it.SubMesh, 0, default, state);
                    }
                }
                break;
        }
    }

    private GlTarget? Resolve(RenderTargetIdentifier id, string use)
    {
        switch (id.Kind)
        {
            case RenderTargetKind.CameraTarget: return _cameraTarget;
            case RenderTargetKind.Temporary:
                if (!_ledger.CheckUse(id, use)) return null;
                return _live.TryGetValue(id.NameId, out var t) ? t : null;
            default:
                Once($"Render target {id} cannot be drawn into; only temporaries and the camera target can.");
                return null;
        }
    }

    private void SetTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        var ct = Resolve(color, "drawn into") ?? _cameraTarget!;
        var dt = depth == color ? ct : Resolve(depth, "used as depth") ?? ct;
        BindTarget(ct, dt);
    }

    private void BindTarget(GlTarget color, GlTarget depth)
    {
        uint fbo = color.Fbo;
        if (!ReferenceEquals(color, depth) && !color.IsDepth)
        {
            if (!_pairs.TryGetValue((color, depth), out fbo))
            {
                uint id;
                Gl.GenFramebuffers(1, &id);
                Gl.BindFramebuffer(Gl.FRAMEBUFFER, id);
                color.AttachColorTo();
                depth.AttachDepthTo();
                if (Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER) != Gl.FRAMEBUFFER_COMPLETE)
                {
                    Once($"Colour {color.Desc} with depth {depth.Desc} cannot be combined on this device; the colour target's own depth is used.");
                    Gl.DeleteFramebuffers(1, &id);
                    id = color.Fbo;
                }
                fbo = id;
                _pairs[(color, depth)] = fbo;
            }
        }
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        _boundFbo = fbo;
        _color = color;
        _depth = depth;
        Rlgl.Viewport(0, 0, color.Width, color.Height);
    }

    private void DropPairs(GlTarget? t)
    {
        if (t is null) return;
        foreach (var key in _pairs.Keys.Where(k => ReferenceEquals(k.Item1, t) || ReferenceEquals(k.Item2, t)).ToList())
        {
            var fbo = _pairs[key];
            if (fbo != key.Item1.Fbo) Gl.DeleteFramebuffers(1, &fbo);
            _pairs.Remove(key);
        }
    }

    private void MarkDrawn()
    {
        if (_color is not null) _color.Dirty = true;
        if (_depth is not null) _depth.Dirty = true;
    }

    private void Clear(bool depth, bool color, Engine.Color bg, float depthValue)
    {
        uint mask = 0;
        if (color && _color is { IsDepth: false })
        {
            Gl.ColorMask(1, 1, 1, 1);
            Gl.ClearColor(bg.R, bg.G, bg.B, bg.A);
            mask |= Gl.COLOR_BUFFER_BIT;
        }
        if (depth && (_depth?.HasDepth ?? false))
        {
            Gl.DepthMask(1);
            Gl.ClearDepth(depthValue);
            mask |= Gl.DEPTH_BUFFER_BIT;
        }
        if (mask == 0) return;
        _lastPass = null;
        Gl.Disable(Gl.SCISSOR_TEST);
        Gl.Clear(mask);
        MarkDrawn();
    }

    private void GetTemporary(int nameId, RenderTextureDescriptor d, FilterMode filter)
    {
        _ledger.Get(nameId, d);
        if (_live.Remove(nameId, out var old)) _free.Add(old);
        GlTarget? t = null;
        for (var i = 0; i < _free.Count; i++)
        {
            if (_free[i].Desc != d || _free[i].Filter != filter) continue;
            t = _free[i];
            _free.RemoveAt(i);
            break;
        }
        if (t is null)
        {
            Gl.ActiveTexture(Gl.TEXTURE0 + ScratchUnit);
            t = GlTarget.Create(d, filter);
            Gl.ActiveTexture(Gl.TEXTURE0);
        }
        t.LastUsedFrame = _frame;
        _live[nameId] = t;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, _boundFbo);
    }

    private void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material? material, int pass, RenderState state)
    {
        if (!_ledger.CheckUse(source, "read by a blit")) return;
        var dst = Resolve(dest, "written by a blit");
        if (dst is null) return;
        if (source.Kind != RenderTargetKind.Texture && ReferenceEquals(Resolve(source, "read by a blit"), dst))
        {
            Once($"Blit from {source} into itself is skipped.");
            return;
        }
        BindTarget(dst, dst);
        var mat = material ?? BlitMaterial();
        if (mat is null) return;
        Draw(mat, null, null, material is null ? 0 : pass, Matrix4x4.Identity, null, 0, 3, TextureRef.Of(source), state);
    }

    private Material? BlitMaterial()
    {
        if (_blitMaterial is not null) return _blitMaterial;
        var shader = ShaderLibrary.All.FirstOrDefault(s => s.shaderName == BlitShaderName);
        if (shader is null)
        {
            Once($"The shader '{BlitShaderName}' is missing; blits without a material are skipped.");
            return null;
        }
        return _blitMaterial = new Material(shader);
    }

    // ---- drawing ----

    private void Draw(Material material, Material? source, PropertySheet? block, int pass, Matrix4x4 world, GlMesh? mesh, int subMesh,
        int proceduralVertices, TextureRef mainTexOverride, RenderState state, int instances = 0)
    {
        if (_color is not { Valid: true }) return;
        var shader = material.Shader;
        if (shader is null || (uint)pass >= (uint)shader.PassCount) return;
        var variant = shader.SelectVariant(material, state, instances > 0 ? Shader.InstancingKeyword : null);
        var program = GetProgram(shader, pass, variant);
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
        if (program.ObjectToWorld >= 0) Gl.UniformMatrix4fv(program.ObjectToWorld, 1, 0, (float*)&world);
        SetUniforms(program, material, source, block, mainTexOverride, state);
        if (mesh is not null)
        {
            var (offset, count) = mesh.SubMeshes[Math.Min(subMesh, mesh.SubMeshes.Length - 1)];
            if (count == 0) return;
            if (_currentVao != mesh.Vao) Rlgl.EnableVertexArray(mesh.Vao);
            _currentVao = mesh.Vao;
            if (instances > 0)
            {
                BindInstances(instances);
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
        _drawCallsThisFrame++;
        MarkDrawn();
    }

    private readonly Dictionary<(Mesh, int, Material, Material?, int), int> _groupIndex = new();
    private readonly List<List<Matrix4x4>> _groupMatrices = new();
    private readonly List<int> _groupFirst = new();
    private readonly List<int> _order = new();
    private Matrix4x4[] _instanceData = new Matrix4x4[64];
    private uint _instanceVbo;

    /// <summary>
    /// Draws items that share mesh, material and pass as one instanced draw (in the order each group first
    /// appears); items with a property block, or whose shader has no instanced variant, draw one by one.
    /// </summary>
    private void DrawInstanced(RenderState state)
    {
        _groupIndex.Clear();
        _order.Clear();
        var used = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Block is not null || it.Material.Shader is not { SupportsInstancing: true })
            {
                _order.Add(-1 - i);
                continue;
            }
            var key = (it.Mesh, it.SubMesh, it.Material, it.SourceMaterial, it.Pass);
            if (!_groupIndex.TryGetValue(key, out var g))
            {
                g = used++;
                _groupIndex[key] = g;
                if (g == _groupMatrices.Count)
                {
                    _groupMatrices.Add(new List<Matrix4x4>());
                    _groupFirst.Add(0);
                }
                _groupMatrices[g].Clear();
                _groupFirst[g] = i;
                _order.Add(g);
            }
            _groupMatrices[g].Add(it.LocalToWorld);
        }
        foreach (var o in _order)
        {
            var it = _items[o < 0 ? -1 - o : _groupFirst[o]];
            var mesh = GetMesh(it.Mesh);
            if (mesh is null) continue;
            if (o < 0 || _groupMatrices[o].Count == 1)
            {
                Draw(it.Material, it.SourceMaterial, it.Block, it.Pass, it.LocalToWorld, mesh, it.SubMesh, 0, default, state);
                continue;
            }
            var list = _groupMatrices[o];
            if (_instanceData.Length < list.Count) _instanceData = new Matrix4x4[list.Count * 2];
            list.CopyTo(_instanceData);
            Draw(it.Material, it.SourceMaterial, null, it.Pass, it.LocalToWorld, mesh, it.SubMesh, 0, default, state, list.Count);
        }
    }

    private void BindInstances(int count)
    {
        if (_instanceVbo == 0)
        {
            uint id;
            Gl.GenBuffers(1, &id);
            _instanceVbo = id;
        }
        Gl.BindBuffer(Gl.ARRAY_BUFFER, _instanceVbo);
        fixed (Matrix4x4* p = _instanceData) Gl.BufferData(Gl.ARRAY_BUFFER, (long)count * sizeof(Matrix4x4), p, Gl.STREAM_DRAW);
        for (uint i = 0; i < 4; i++)
        {
            Gl.EnableVertexAttribArray(4 + i);
            Gl.VertexAttribPointer(4 + i, 4, Gl.FLOAT, 0, sizeof(Matrix4x4), (void*)(i * 16));
            Gl.VertexAttribDivisor(4 + i, 1);
        }
    }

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
        Rlgl.EnableDepthTest();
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

    private void SetUniforms(GlProgram program, Material mat, Material? source, PropertySheet? block, TextureRef mainTexOverride, RenderState state)
    {
        var g = state.Globals;
        var mp = mat.Properties;
        var sp = source?.Properties;
        var textureUnitChanged = false;
        foreach (ref var u in program.Uniforms.AsSpan())
        {
            var id = u.NameId;
            switch (u.Type)
            {
                case Gl.FLOAT:
                case Gl.INT:
                case Gl.BOOL:
                {
                    float v = 0;
                    _ = (block?.TryGetFloat(id, out v) ?? false) || mp.TryGetFloat(id, out v) || (sp?.TryGetFloat(id, out v) ?? false) || g.TryGetFloat(id, out v);
                    if (u.HasLast && u.LastVector.X == v) break;
                    u.HasLast = true;
                    u.LastVector.X = v;
                    if (u.Type == Gl.FLOAT) Gl.Uniform1f(u.Location, v);
                    else Gl.Uniform1i(u.Location, (int)v);
                    break;
                }
                case Gl.FLOAT_VEC2:
                case Gl.FLOAT_VEC3:
                case Gl.FLOAT_VEC4:
                {
                    if (u.Size > 1)
                    {
                        Vector4[]? a = null;
                        _ = (block?.TryGetVectorArray(id, out a) ?? false) || mp.TryGetVectorArray(id, out a) || (sp?.TryGetVectorArray(id, out a) ?? false) || g.TryGetVectorArray(id, out a);
                        if (a is { Length: > 0 } && u.Type == Gl.FLOAT_VEC4)
                            fixed (Vector4* pa = a) Gl.Uniform4fv(u.Location, Math.Min(u.Size, a.Length), (float*)pa);
                        break;
                    }
                    Vector4 v;
                    if (!((block?.TryGetVector(id, out v) ?? false) || mp.TryGetVector(id, out v) || (sp?.TryGetVector(id, out v) ?? false) || g.TryGetVector(id, out v)))
                        v = DefaultVector(u.Name);
                    if (u.HasLast && u.LastVector == v) break;
                    u.HasLast = true;
                    u.LastVector = v;
                    if (u.Type == Gl.FLOAT_VEC4) Gl.Uniform4fv(u.Location, 1, (float*)&v);
                    else if (u.Type == Gl.FLOAT_VEC3) Gl.Uniform3fv(u.Location, 1, (float*)&v);
                    else Gl.Uniform2fv(u.Location, 1, (float*)&v);
                    break;
                }
                case Gl.FLOAT_MAT4:
                {
                    Matrix4x4 m;
                    if (!((block?.TryGetMatrix(id, out m) ?? false) || mp.TryGetMatrix(id, out m) || (sp?.TryGetMatrix(id, out m) ?? false) || g.TryGetMatrix(id, out m)))
                        m = Matrix4x4.Identity;
                    if (u.HasLast && u.LastMatrix == m) break;
                    u.HasLast = true;
                    u.LastMatrix = m;
                    Gl.UniformMatrix4fv(u.Location, 1, 0, (float*)&m);
                    break;
                }
                case Gl.SAMPLER_2D:
                case Gl.SAMPLER_2D_SHADOW:
                case Gl.SAMPLER_2D_MULTISAMPLE:
                {
                    TextureRef t = default;
                    if (id == Material.MainTexId && !mainTexOverride.IsEmpty) t = mainTexOverride;
                    else _ = (block?.TryGetTexture(id, out t) ?? false) || mp.TryGetTexture(id, out t) || (sp?.TryGetTexture(id, out t) ?? false) || g.TryGetTexture(id, out t);
                    var (tex, target) = TextureFor(t, u.Name);
                    var ms = u.Type == Gl.SAMPLER_2D_MULTISAMPLE;
                    var bind = ms ? (target == Gl.TEXTURE_2D_MULTISAMPLE ? tex : 0) : (target == Gl.TEXTURE_2D ? tex : _white);
                    // Multisampled textures sit on another binding point: never trust the cache for them.
                    if (ms || (uint)u.Unit >= _unitTextures.Length || _unitTextures[u.Unit] != bind)
                    {
                        Gl.ActiveTexture(Gl.TEXTURE0 + (uint)u.Unit);
                        Gl.BindTexture(ms ? Gl.TEXTURE_2D_MULTISAMPLE : Gl.TEXTURE_2D, bind);
                        if (!ms && (uint)u.Unit < _unitTextures.Length) _unitTextures[u.Unit] = bind;
                        textureUnitChanged = true;
                    }
                    if (!u.HasLast)
                    {
                        Gl.Uniform1i(u.Location, u.Unit);
                        u.HasLast = true;
                    }
                    break;
                }
            }
        }
        if (textureUnitChanged) Gl.ActiveTexture(Gl.TEXTURE0);
    }

    private static Vector4 DefaultVector(string name) =>
        name == "_Color" ? Vector4.One : name.EndsWith("_ST", StringComparison.Ordinal) ? new Vector4(1, 1, 0, 0) : Vector4.Zero;

    private (uint tex, uint target) TextureFor(TextureRef t, string uniform)
    {
        if (t.Texture is { } tex2d) return tex2d.IsDestroyed ? (_white, Gl.TEXTURE_2D) : (Upload(tex2d), Gl.TEXTURE_2D);
        if (!t.IsRenderTarget) return (_white, Gl.TEXTURE_2D);
        if (t.Target.Kind == RenderTargetKind.CameraTarget) return (_cameraTarget!.ColorTex, Gl.TEXTURE_2D);
        if (!_ledger.CheckUse(t.Target, $"sampled as '{uniform}'") || !_live.TryGetValue(t.Target.NameId, out var rt)) return (_white, Gl.TEXTURE_2D);
        rt.Resolve(_boundFbo);
        return (rt.SampleTexture, rt.SampleTarget);
    }

    // ---- programs ----

    /// <summary>The program of a pass variant, compiled on first use; a failure is reported once and the pass skipped.</summary>
    internal GlProgram GetProgram(Shader shader, int pass, int variant)
    {
        if (_programs.TryGetValue((shader, pass, variant), out var p)) return p;
        p = Compile(shader, pass, variant);
        _programs[(shader, pass, variant)] = p;
        if (p.Failed) Log.Error(p.Error!);
        else
        {
            var instanced = shader.VariantKeywords(variant).Contains(Shader.InstancingKeyword);
            foreach (var name in RequiredUniforms(shader, pass))
                if (!(instanced && name == BuiltinIds.ObjectToWorldName) && !p.HasUniform(name)) MissingUniforms.Add($"{shader.shaderName}/{shader.passes[pass].name}: {name}");
        }
        return p;
    }

    /// <summary>
    /// Uniforms the engine sets for a pass and that the pass must therefore declare: the object matrix and the
    /// camera's view-projection for passes that draw meshes (every tag but "Always", which full-screen passes use).
    /// </summary>
    internal static IEnumerable<string> RequiredUniforms(Shader shader, int pass)
    {
        var p = shader.passes[pass];
        if (p.tag == "Always") yield break;
        yield return BuiltinIds.ObjectToWorldName;
        yield return "_MatrixVP";
    }

    internal static string InjectDefines(string source, IReadOnlyList<string> keywords)
    {
        if (keywords.Count == 0) return source;
        var defines = new StringBuilder();
        foreach (var k in keywords) defines.Append("#define ").Append(k).Append('\n');
        var nl = source.IndexOf('\n');
        if (source.TrimStart().StartsWith("#version", StringComparison.Ordinal) && nl >= 0)
            return source[..(nl + 1)] + defines + source[(nl + 1)..];
        return defines + source;
    }

    private static GlProgram Compile(Shader shader, int pass, int variant)
    {
        var p = shader.passes[pass];
        var keywords = shader.VariantKeywords(variant);
        var label = $"Shader '{shader.shaderName}' pass '{p.name}'" + (keywords.Count > 0 ? $" [{string.Join(" ", keywords)}]" : "");
        var program = new GlProgram { Label = label };
        var vs = CompileStage(Gl.VERTEX_SHADER, InjectDefines(p.VertexSource, keywords), out var vlog);
        var fs = CompileStage(Gl.FRAGMENT_SHADER, InjectDefines(p.FragmentSource, keywords), out var flog);
        if (vs == 0 || fs == 0)
        {
            if (vs != 0) Gl.DeleteShader(vs);
            if (fs != 0) Gl.DeleteShader(fs);
            program.Error = $"{label}: {(vs == 0 ? "vertex" : "fragment")} stage does not compile: {(vs == 0 ? vlog : flog).Trim()}";
            return program;
        }
        var id = Gl.CreateProgram();
        Gl.AttachShader(id, vs);
        Gl.AttachShader(id, fs);
        string[] attributes = { "a_position", "a_normal", "a_uv", "a_color" };
        for (var i = 0; i < attributes.Length; i++)
        {
            var bytes = Encoding.ASCII.GetBytes(attributes[i] + "\0");
            fixed (byte* b = bytes) Gl.BindAttribLocation(id, (uint)i, b);
        }
        Gl.LinkProgram(id);
        Gl.DeleteShader(vs);
        Gl.DeleteShader(fs);
        int ok;
        Gl.GetProgramiv(id, Gl.LINK_STATUS, &ok);
        if (ok == 0)
        {
            program.Error = $"{label}: does not link: {InfoLog(id, program: true).Trim()}";
            Gl.DeleteProgram(id);
            return program;
        }
        program.Id = id;
        int count;
        Gl.GetProgramiv(id, Gl.ACTIVE_UNIFORMS, &count);
        var list = new List<GlUniform>();
        var name = stackalloc byte[256];
        var unit = 0;
        for (uint i = 0; i < count; i++)
        {
            int len, size;
            uint type;
            Gl.GetActiveUniform(id, i, 256, &len, &size, &type, name);
            var n = Encoding.ASCII.GetString(name, len);
            if (n.EndsWith("[0]", StringComparison.Ordinal)) n = n[..^3];
            if (n.StartsWith("gl_", StringComparison.Ordinal)) continue;
            var bytes = Encoding.ASCII.GetBytes(n + "\0");
            int loc;
            fixed (byte* b = bytes) loc = Gl.GetUniformLocation(id, b);
            if (loc < 0) continue;
            if (n == BuiltinIds.ObjectToWorldName)
            {
                program.ObjectToWorld = loc;
                list.Add(new GlUniform { Name = n, NameId = BuiltinIds.ObjectToWorld, Location = -1, Type = 0, Size = size });
                continue;
            }
            var isSampler = type is Gl.SAMPLER_2D or Gl.SAMPLER_2D_SHADOW or Gl.SAMPLER_2D_MULTISAMPLE;
            if (isSampler && unit >= ScratchUnit)
            {
                Gl.DeleteProgram(id);
                program.Id = 0;
                program.Error = $"{label}: samples more than {ScratchUnit} textures.";
                return program;
            }
            list.Add(new GlUniform { Name = n, NameId = Shader.PropertyToID(n), Location = loc, Type = type, Size = size, Unit = isSampler ? unit++ : 0 });
        }
        // The object matrix is set apart from the others; keep it listed for lookups but never in the value loop.
        program.Uniforms = list.Where(u => u.Location >= 0).ToArray();
        if (program.ObjectToWorld >= 0) program.Uniforms = program.Uniforms.Append(new GlUniform { Name = BuiltinIds.ObjectToWorldName, Location = -1, Type = 0 }).ToArray();
        return program;
    }

    private static uint CompileStage(uint stage, string source, out string log)
    {
        var id = Gl.CreateShader(stage);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* b = bytes)
        {
            var ptr = b;
            var len = bytes.Length;
            Gl.ShaderSource(id, 1, &ptr, &len);
        }
        Gl.CompileShader(id);
        int ok;
        Gl.GetShaderiv(id, Gl.COMPILE_STATUS, &ok);
        if (ok != 0)
        {
            log = "";
            return id;
        }
        log = InfoLog(id, program: false);
        Gl.DeleteShader(id);
        return 0;
    }

    private static string InfoLog(uint id, bool program)
    {
        int len;
        if (program) Gl.GetProgramiv(id, Gl.INFO_LOG_LENGTH, &len);
        else Gl.GetShaderiv(id, Gl.INFO_LOG_LENGTH, &len);
        if (len <= 1) return "(no log)";
        var buf = new byte[len];
        fixed (byte* b = buf)
        {
            if (program) Gl.GetProgramInfoLog(id, len, &len, b);
            else Gl.GetShaderInfoLog(id, len, &len, b);
        }
        return Encoding.UTF8.GetString(buf, 0, Math.Max(0, len));
    }

    // ---- meshes and textures ----

    public void UploadMesh(Mesh mesh)
    {
        if (!_disposed && !mesh.IsDestroyed) GetMesh(mesh);
    }

    private GlMesh? GetMesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gm) && gm.Version == mesh.Version) return gm;
        if (gm is not null) FreeMesh(gm);
        else mesh.Destroyed += OnMeshDestroyed;
        var data = mesh.Data;
        var n = data.Vertices.Length;
        if (n == 0) return null;
        // Scratch kept between uploads: effect meshes change every frame.
        if (_uploadVertices.Length < n * 12) _uploadVertices = new float[n * 12];
        var interleaved = _uploadVertices;
        for (var i = 0; i < n; i++)
        {
            var o = i * 12;
            var p = data.Vertices[i];
            var nn = i < data.Normals.Length ? data.Normals[i] : Vector3.UnitY;
            var uv = i < data.Uv.Length ? data.Uv[i] : Vector2.Zero;
            var c = i < data.Colors.Length ? data.Colors[i] : Engine.Color.White;
            interleaved[o] = p.X; interleaved[o + 1] = p.Y; interleaved[o + 2] = p.Z;
            interleaved[o + 3] = nn.X; interleaved[o + 4] = nn.Y; interleaved[o + 5] = nn.Z;
            interleaved[o + 6] = uv.X; interleaved[o + 7] = uv.Y;
            interleaved[o + 8] = c.R; interleaved[o + 9] = c.G; interleaved[o + 10] = c.B; interleaved[o + 11] = c.A;
        }
        // A mesh uploaded again keeps its record (effects re-upload every frame).
        gm ??= new GlMesh();
        gm.Version = mesh.Version;
        gm.Index32 = n > Mesh.MaxVertices16;
        var subs = gm.SubMeshes.Length == data.SubMeshes.Count ? gm.SubMeshes : new (int, int)[data.SubMeshes.Count];
        var total = 0;
        for (var s = 0; s < data.SubMeshes.Count; s++) total += data.SubMeshes[s].Length;
        var indexSize = gm.Index32 ? 4 : 2;
        var indexBytes = Math.Max(1, total) * indexSize;
        if (_uploadIndices.Length < indexBytes) _uploadIndices = new byte[indexBytes];
        var indices = _uploadIndices;
        var at = 0;
        for (var s = 0; s < subs.Length; s++)
        {
            var src = data.SubMeshes[s];
            subs[s] = (at * indexSize, src.Length);
            for (var k = 0; k < src.Length; k++, at++)
            {
                if (gm.Index32) MemoryMarshal.Write(indices.AsSpan(at * 4), (uint)src[k]);
                else MemoryMarshal.Write(indices.AsSpan(at * 2), (ushort)src[k]);
            }
        }
        gm.SubMeshes = subs;
        gm.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gm.Vao);
        fixed (float* v = interleaved) gm.Vbo = Rlgl.LoadVertexBuffer(v, n * 12 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, (int)Gl.FLOAT, false, GlMesh.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, (int)Gl.FLOAT, false, GlMesh.Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 2, (int)Gl.FLOAT, false, GlMesh.Stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, (int)Gl.FLOAT, false, GlMesh.Stride, 8 * sizeof(float));
        Rlgl.EnableVertexAttribute(3);
        fixed (byte* ix = indices) gm.Ebo = Rlgl.LoadVertexBufferElement(ix, indexBytes, false);
        Rlgl.DisableVertexArray();
        _currentVao = 0;
        _meshes[mesh] = gm;
        return gm;
    }

    private void OnMeshDestroyed(Mesh m)
    {
        if (_disposed) return;
        if (_meshes.Remove(m, out var gm)) FreeMesh(gm);
    }

    private static void FreeMesh(GlMesh gm)
    {
        var vao = gm.Vao;
        Gl.DeleteVertexArrays(1, &vao);
        uint* bufs = stackalloc uint[] { gm.Vbo, gm.Ebo };
        Gl.DeleteBuffers(2, bufs);
    }

    private uint Upload(Texture2D t)
    {
        var limit = _state?.MipmapLimit ?? 0;
        if (t.NativeHandle is GlTextureHandle h && ReferenceEquals(h.Owner, this) && h.Version == t.Version)
        {
            if (h.MipMaps && h.MipLimit != limit)
            {
                Gl.ActiveTexture(Gl.TEXTURE0 + ScratchUnit);
                Gl.BindTexture(Gl.TEXTURE_2D, h.Id);
                Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_BASE_LEVEL, limit);
                Gl.BindTexture(Gl.TEXTURE_2D, 0);
                Gl.ActiveTexture(Gl.TEXTURE0);
                h.MipLimit = limit;
            }
            return h.Id;
        }
        if (t.NativeHandle is GlTextureHandle old && ReferenceEquals(old.Owner, this))
        {
            Rlgl.UnloadTexture(old.Id);
            Array.Clear(_unitTextures);
        }
        Gl.ActiveTexture(Gl.TEXTURE0 + ScratchUnit);
        uint id;
        fixed (byte* px = t.Pixels) id = Rlgl.LoadTexture(px, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        if (t.MipMaps)
        {
            Gl.GenerateMipmap(Gl.TEXTURE_2D);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_BASE_LEVEL, limit);
        }
        GlTarget.SetFilter(t.FilterMode, t.MipMaps);
        var wrap = t.WrapMode == TextureWrapMode.Repeat ? Gl.REPEAT : Gl.CLAMP_TO_EDGE;
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, wrap);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, wrap);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        Gl.ActiveTexture(Gl.TEXTURE0);
        t.NativeHandle = new GlTextureHandle { Owner = this, Id = id, Version = t.Version, MipLimit = limit, MipMaps = t.MipMaps };
        if (_textures.Add(t)) t.Destroyed += OnTextureDestroyed;
        return id;
    }

    private void OnTextureDestroyed(Texture2D t)
    {
        if (_disposed) return;
        if (t.NativeHandle is GlTextureHandle h && ReferenceEquals(h.Owner, this)) Rlgl.UnloadTexture(h.Id);
        t.NativeHandle = null;
        _textures.Remove(t);
    }

    // ---- read-back (tests, screenshots) ----

    /// <summary>The camera target's pixels, RGBA, bottom row first.</summary>
    public byte[] ReadCameraTarget(out int width, out int height)
    {
        var t = _cameraTarget ?? throw new InvalidOperationException("Nothing was drawn yet.");
        width = t.Width;
        height = t.Height;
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
        for (var y = 0; y < h; y++) Array.Copy(px, (h - 1 - y) * w * 4, flipped, y * w * 4, w * 4);
        fixed (byte* p = flipped)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.ExportImage(image, path);
        }
    }

    private void Once(string message)
    {
        if (_reported.Add(message)) Log.Warning(message);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _programs.Values) if (p.Id != 0) Gl.DeleteProgram(p.Id);
        _programs.Clear();
        foreach (var m in _meshes.Values) FreeMesh(m);
        _meshes.Clear();
        foreach (var t in _textures)
        {
            if (t.NativeHandle is GlTextureHandle h && ReferenceEquals(h.Owner, this)) Rlgl.UnloadTexture(h.Id);
            t.NativeHandle = null;
        }
        _textures.Clear();
        foreach (var pair in _pairs) if (pair.Value != pair.Key.Item1.Fbo) { var f = pair.Value; Gl.DeleteFramebuffers(1, &f); }
        _pairs.Clear();
        foreach (var t in _live.Values.Concat(_free)) t.Destroy();
        _live.Clear();
        _free.Clear();
        _cameraTarget?.Destroy();
        _cameraTarget = null;
        var vao = _emptyVao;
        Gl.DeleteVertexArrays(1, &vao);
        if (_instanceVbo != 0) { var b = _instanceVbo; Gl.DeleteBuffers(1, &b); }
        Rlgl.UnloadTexture(_white);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
    }
}
