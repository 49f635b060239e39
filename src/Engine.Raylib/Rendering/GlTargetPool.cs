/*
 * Keeps the device's render targets and decides which framebuffer draws go to. A frame runs
 * BeginFrame, then binds, requests and releases of temporaries, then EndFrame, which reclaims what
 * the ledger reports and destroys targets left idle. Temporaries move between _live and _free, so
 * a request can reuse one with the same descriptor and filter. Binding one target's colour with
 * another's depth goes through _pairs, whose entries must go when either target does. Draws aimed
 * at an unusable target fall back to CameraTarget, so BeginFrame must come before the first bind.
 */
using Morrowfen.Engine;

namespace Morrowfen.Backend;

/// <summary>
/// The render targets on the device: the camera target, the temporaries render commands ask for (reused by
/// descriptor and returned to the device after two seconds unused), the framebuffers that pair one target's
/// colour with another's depth, and which of them is bound.
/// </summary>
internal sealed unsafe class GlTargetPool : IDisposable
{
    /// <summary>
    /// A temporary is either here, under its name id, or in _free, but not in both; Dispose relies
    /// on that to destroy each one once.
    /// </summary>
    private readonly Dictionary<int, GlTarget> _live = new();
    private readonly List<GlTarget> _free = new();
    /// <summary>
    /// Keyed by colour, then depth. The value is a framebuffer made for the pair or, when the
    /// device refused the combination, the colour target's own Fbo, which must not be deleted with
    /// the pair.
    /// </summary>
    private readonly Dictionary<(GlTarget, GlTarget), uint> _pairs = new();
    private readonly GlWarnings _warnings;
    private int _frame;

    public GlTargetPool(GlWarnings warnings) => _warnings = warnings;

    public TemporaryLedger Ledger { get; } = new();
    public GlTarget? CameraTarget { get; private set; }
    /// <summary>The colour and depth targets draws go to now.</summary>
    public GlTarget? Color { get; private set; }
    public GlTarget? Depth { get; private set; }
    public uint BoundFbo { get; private set; }

    /// <summary>Starts a frame with a camera target of the given size (made again when the size changed).</summary>
    public void BeginFrame(int width, int height)
    {
        // Counts even when the camera target is kept, because the age of free temporaries is
        // measured against it.
        _frame++;
        if (CameraTarget is not null && CameraTarget.Width == width && CameraTarget.Height == height) return;
        CameraTarget?.Destroy();
        DropPairs(CameraTarget);
        // The new target is not bound here, so BindCamera or SetTarget has to follow before draws
        // reach it.
        CameraTarget = GlTarget.Create(new RenderTextureDescriptor(width, height, RenderTextureFormat.Default, 24), FilterMode.Bilinear);
    }

    public void BindCamera() => Bind(CameraTarget!, CameraTarget!);

    /// <summary>Raylib took the framebuffer binding back.</summary>
    public void ForgetBinding() => BoundFbo = 0;

    /// <summary>Temporaries released this frame go back to the free list; those unused for 120 frames go back to the device.</summary>
    public void EndFrame()
    {
        foreach (var id in Ledger.EndFrame())
        {
            if (_live.Remove(id, out var t)) _free.Add(t);
        }
        foreach (var p in Ledger.Problems) _warnings.Once(p);
        if (Ledger.Problems.Count > 256) Ledger.ResetCounts();
        // Walks backwards so RemoveAt does not shift entries still to be visited. A target last
        // used in frame 10 survives the end of frame 130 (130 - 10 = 120) and is destroyed at the
        // end of frame 131.
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].LastUsedFrame <= 120) continue;
            DropPairs(_free[i]);
            _free[i].Destroy();
            _free.RemoveAt(i);
        }
    }

    public GlTarget? Resolve(RenderTargetIdentifier id, string use)
    {
        switch (id.Kind)
        {
            case RenderTargetKind.CameraTarget: return CameraTarget;
            case RenderTargetKind.Temporary:
                if (!Ledger.CheckUse(id, use)) return null;
                return _live.TryGetValue(id.NameId, out var t) ? t : null;
            default:
                _warnings.Once($"Render target {id} cannot be drawn into; only temporaries and the camera target can.");
                return null;
        }
    }

    public void SetTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        // An unresolved colour becomes the camera target, and an unresolved depth becomes the
        // chosen colour target. Equal identifiers skip the second lookup, so Bind gets one object
        // twice and uses its own framebuffer.
        var ct = Resolve(color, "drawn into") ?? CameraTarget!;
        var dt = depth == color ? ct : Resolve(depth, "used as depth") ?? ct;
        Bind(ct, dt);
    }

    public void Bind(GlTarget color, GlTarget depth)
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
                    _warnings.Once($"Colour {color.Desc} with depth {depth.Desc} cannot be combined on this device; the colour target's own depth is used.");
                    Gl.DeleteFramebuffers(1, &id);
                    id = color.Fbo;
                }
                fbo = id;
                // A refused combination is stored too, so later binds do not create and check a
                // framebuffer again.
                _pairs[(color, depth)] = fbo;
            }
        }
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        BoundFbo = fbo;
        Color = color;
        Depth = depth;
        Raylib_cs.Rlgl.Viewport(0, 0, color.Width, color.Height);
    }

    public void MarkDrawn()
    {
        if (Color is not null) Color.Dirty = true;
        if (Depth is not null) Depth.Dirty = true;
    }

    public void GetTemporary(int nameId, RenderTextureDescriptor d, FilterMode filter)
    {
        Ledger.Get(nameId, d);
        // Asking again for a live name frees its old target first, so the search below can hand
        // back that same target if descriptor and filter match.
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
            // Creation runs on the scratch unit so that the texture units GlUniformBinder
            // remembers keep their contents.
            Gl.ActiveTexture(Gl.TEXTURE0 + GlTextureCache.ScratchUnit);
            t = GlTarget.Create(d, filter);
            Gl.ActiveTexture(Gl.TEXTURE0);
        }
        t.LastUsedFrame = _frame;
        _live[nameId] = t;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, BoundFbo);
    }

    public void ReleaseTemporary(int nameId)
    {
        Ledger.Release(nameId);
        if (!_live.Remove(nameId, out var released)) return;
        released.LastUsedFrame = _frame;
        _free.Add(released);
        // A released target can be handed to another name at once, so draws must stop going to it.
        if (ReferenceEquals(released, Color) || ReferenceEquals(released, Depth)) BindCamera();
    }

    /// <summary>The texture a sampler reads for a render target (resolved first when multisampled); null when it cannot be read.</summary>
    public (uint tex, uint target)? Sample(RenderTargetIdentifier id, string uniform)
    {
        if (id.Kind == RenderTargetKind.CameraTarget) return (CameraTarget!.ColorTex, Gl.TEXTURE_2D);
        if (!Ledger.CheckUse(id, $"sampled as '{uniform}'") || !_live.TryGetValue(id.NameId, out var rt)) return null;
        rt.Resolve(BoundFbo);
        return (rt.SampleTexture, rt.SampleTarget);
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

    public void Dispose()
    {
        foreach (var pair in _pairs) if (pair.Value != pair.Key.Item1.Fbo) { var f = pair.Value; Gl.DeleteFramebuffers(1, &f); }
        _pairs.Clear();
        foreach (var t in _live.Values.Concat(_free)) t.Destroy();
        _live.Clear();
        _free.Clear();
        CameraTarget?.Destroy();
        CameraTarget = null;
    }
}
