/*
 * Creates, resolves, shares and frees the framebuffer objects behind a render texture. Create
 * picks one of several layouts from the descriptor: depth-only or colour, single-sampled or
 * multisampled, with a multisampled depth target either sampled directly (BindMS) or resolved.
 * Drawing goes to Fbo; for the layouts that need it, Resolve copies the samples into ResolveTex,
 * and SampleTexture names the texture to read. Resolve must therefore run between drawing and
 * sampling, and it acts only while Dirty is set. Destroy releases the objects and marks the target
 * invalid.
 */
using System.Numerics;
using Morrowfen.Engine;
using Raylib_cs;
using Shader = Morrowfen.Engine.Shader;
using Mesh = Morrowfen.Engine.Mesh;
using Texture2D = Morrowfen.Engine.Texture2D;
using Material = Morrowfen.Engine.Material;
using Color = Morrowfen.Engine.Color;

namespace Morrowfen.Backend;

/// <summary>
/// A render target on the device. Single-sampled colour targets draw into a texture; multisampled ones draw
/// into renderbuffers and are resolved into a texture before anything samples them. Depth-only targets are
/// depth textures (multisampled textures when the shader reads samples itself).
/// </summary>
internal sealed unsafe class GlTarget
{
    public RenderTextureDescriptor Desc;
    public FilterMode Filter;
    /// <summary>
    /// An id of 0 means the layout has no such object. A single-sampled colour target with depth
    /// has Fbo, ColorTex and DepthRb; its multisampled counterpart has Fbo, ColorRb, DepthRb,
    /// ResolveFbo and ResolveTex.
    /// </summary>
    public uint Fbo, ColorTex, ColorRb, DepthTex, DepthRb, ResolveFbo, ResolveTex;
    /// <summary>
    /// This class only clears the flag, in Resolve. Code that draws into the target has to set it,
    /// or the resolve texture keeps its old content.
    /// </summary>
    public bool Dirty;
    public int LastUsedFrame;
    public bool Valid = true;

    public int Width => Desc.Width;
    public int Height => Desc.Height;
    public bool IsMs => Desc.MsaaSamples > 1;
    public bool IsDepth => Desc.IsDepthOnly;
    public bool HasDepth => IsDepth || Desc.DepthBufferBits > 0;

    /// <summary>
    /// Builds the objects for the descriptor and checks the framebuffer. An unsupported combination
    /// is logged and still returned, with Valid false and its GL objects allocated, so it needs
    /// Destroy like any other.
    /// </summary>
    public static GlTarget Create(RenderTextureDescriptor d, FilterMode filter)
    {
        var t = new GlTarget { Desc = d, Filter = filter };
        uint id;
        Gl.GenFramebuffers(1, &id);
        t.Fbo = id;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, t.Fbo);
        var samples = d.MsaaSamples;
        if (t.IsDepth)
        {
            var fmt = DepthFormat(d.DepthBufferBits);
            // The shader reads the single samples itself, so the multisampled texture is the
            // attachment and no resolve pair is made.
            if (t.IsMs && d.BindMS)
            {
                t.DepthTex = GenTexture();
                Gl.BindTexture(Gl.TEXTURE_2D_MULTISAMPLE, t.DepthTex);
                Gl.TexImage2DMultisample(Gl.TEXTURE_2D_MULTISAMPLE, samples, fmt, d.Width, d.Height, 1);
                Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.TEXTURE_2D_MULTISAMPLE, t.DepthTex, 0);
                Gl.BindTexture(Gl.TEXTURE_2D_MULTISAMPLE, 0);
            }
            else if (t.IsMs)
            {
                // Drawing goes to a multisampled renderbuffer, which cannot be sampled, so a plain
                // depth texture with its own framebuffer receives the resolved values.
                t.DepthRb = Renderbuffer(samples, fmt, d.Width, d.Height);
                Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, t.DepthRb);
                t.ResolveTex = DepthTexture(fmt, d.Width, d.Height, filter);
                t.ResolveFbo = FboWith(Gl.DEPTH_ATTACHMENT, t.ResolveTex, depthOnly: true);
                // FboWith leaves its new framebuffer bound. Without this line the draw-buffer
                // calls and the completeness check below would hit the resolve framebuffer instead
                // of Fbo.
                Gl.BindFramebuffer(Gl.FRAMEBUFFER, t.Fbo);
            }
            else
            {
                t.DepthTex = DepthTexture(fmt, d.Width, d.Height, filter);
                Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.TEXTURE_2D, t.DepthTex, 0);
            }
            // There is no colour attachment, so colour drawing and reading are turned off; some
            // drivers otherwise report the framebuffer as incomplete.
            Gl.DrawBuffer(Gl.NONE);
            Gl.ReadBuffer(Gl.NONE);
        }
        else
        {
            // Two names for one format: the renderbuffer takes the GL format, the texture
            // Raylib's. They must agree, because a multisample resolve needs matching formats on
            // both sides.
            var (internalFormat, pixelFormat) = ColorFormat(d.ColorFormat);
            if (t.IsMs)
            {
                t.ColorRb = Renderbuffer(samples, internalFormat, d.Width, d.Height);
                Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.RENDERBUFFER, t.ColorRb);
                t.ResolveTex = ColorTexture(pixelFormat, d.Width, d.Height, filter);
            }
            else
            {
                t.ColorTex = ColorTexture(pixelFormat, d.Width, d.Height, filter);
                Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, t.ColorTex, 0);
            }
            if (d.DepthBufferBits > 0)
            {
                // Attachments of one framebuffer need equal sample counts, so depth follows the
                // colour; 0 samples gives ordinary single-sampled storage.
                t.DepthRb = Renderbuffer(t.IsMs ? samples : 0, DepthFormat(d.DepthBufferBits), d.Width, d.Height);
                Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, t.DepthRb);
            }
            if (t.IsMs)
            {
                t.ResolveFbo = FboWith(Gl.COLOR_ATTACHMENT0, t.ResolveTex, depthOnly: false);
                Gl.BindFramebuffer(Gl.FRAMEBUFFER, t.Fbo);
            }
        }
        if (Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER) != Gl.FRAMEBUFFER_COMPLETE)
        {
            t.Valid = false;
            Log.Error($"Render target {d} is not supported by this device; drawing into it is skipped.");
        }
        // Fbo is still bound on return, so the caller has to bind the framebuffer it wants next.
        return t;
    }

    /// <summary>The texture shaders sample (resolved for multisampled colour and plain depth).</summary>
    public uint SampleTexture => IsMs ? (IsDepth && Desc.BindMS ? DepthTex : ResolveTex) : (IsDepth ? DepthTex : ColorTex);
    /// <summary>
    /// The bind target that goes with SampleTexture: only a multisampled depth target with BindMS
    /// hands out a multisampled texture.
    /// </summary>
    public uint SampleTarget => IsMs && IsDepth && Desc.BindMS ? Gl.TEXTURE_2D_MULTISAMPLE : Gl.TEXTURE_2D;

    /// <summary>Copies the samples into the resolve texture when something was drawn since the last resolve.</summary>
    public void Resolve(uint rebind)
    {
        // Nothing to copy for single-sampled targets, for unchanged ones, or when the shader reads
        // the samples directly.
        if (!IsMs || !Dirty || (IsDepth && Desc.BindMS)) return;
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, Fbo);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, ResolveFbo);
        // Source and destination rectangles are the same size, as a multisample resolve requires,
        // and depth may only be blitted with NEAREST.
        Gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, IsDepth ? Gl.DEPTH_BUFFER_BIT : Gl.COLOR_BUFFER_BIT, (uint)Gl.NEAREST);
        // Binding FRAMEBUFFER sets both the read and the draw binding, undoing the split made
        // above.
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, rebind);
        Dirty = false;
    }

    /// <summary>The attachment another framebuffer uses to share this target's depth (texture or renderbuffer).</summary>
    public void AttachDepthTo()
    {
        // Attaches to whichever framebuffer is bound now, which must have the same sample count.
        // DepthTex is only set on a multisampled target when it is a multisampled texture, so IsMs
        // is enough to choose the texture target. A target without depth attaches nothing.
        if (DepthTex != 0) Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, IsMs ? Gl.TEXTURE_2D_MULTISAMPLE : Gl.TEXTURE_2D, DepthTex, 0);
        else if (DepthRb != 0) Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, DepthRb);
    }

    /// <summary>
    /// Like AttachDepthTo, this changes the currently bound framebuffer; a depth-only target has
    /// neither colour object and leaves it as it was.
    /// </summary>
    public void AttachColorTo()
    {
        if (ColorRb != 0) Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.RENDERBUFFER, ColorRb);
        else if (ColorTex != 0) Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, ColorTex, 0);
    }

    public void Destroy()
    {
        uint[] fbos = { Fbo, ResolveFbo };
        foreach (var f in fbos) if (f != 0) { var x = f; Gl.DeleteFramebuffers(1, &x); }
        foreach (var tex in new[] { ColorTex, DepthTex, ResolveTex }) if (tex != 0) { var x = tex; Gl.DeleteTextures(1, &x); }
        foreach (var rb in new[] { ColorRb, DepthRb }) if (rb != 0) { var x = rb; Gl.DeleteRenderbuffers(1, &x); }
        // Zeroed ids make a second Destroy do nothing, and keep the attach methods from using
        // deleted objects.
        Fbo = ResolveFbo = ColorTex = DepthTex = ResolveTex = ColorRb = DepthRb = 0;
        Valid = false;
    }

    /// <summary>
    /// Rounds up to the next format: 16 bits or fewer give 16, 17 to 24 give 24, and more gives
    /// 32-bit float.
    /// </summary>
    private static uint DepthFormat(int bits) => bits <= 16 ? Gl.DEPTH_COMPONENT16 : bits <= 24 ? Gl.DEPTH_COMPONENT24 : Gl.DEPTH_COMPONENT32F;

    private static (uint internalFormat, PixelFormat pixel) ColorFormat(RenderTextureFormat f) => f switch
    {
        RenderTextureFormat.R8 => (Gl.R8, PixelFormat.UncompressedGrayscale),
        RenderTextureFormat.ARGBHalf => (Gl.RGBA16F, PixelFormat.UncompressedR16G16B16A16),
        _ => (Gl.RGBA8, PixelFormat.UncompressedR8G8B8A8),
    };

    private static uint GenTexture()
    {
        uint id;
        Gl.GenTextures(1, &id);
        return id;
    }

    /// <summary>
    /// Null data allocates storage without filling it. Clamping keeps samples at the border from
    /// wrapping to the opposite edge.
    /// </summary>
    private static uint ColorTexture(PixelFormat format, int w, int h, FilterMode filter)
    {
        var id = Rlgl.LoadTexture(null, w, h, format, 1);
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        SetFilter(filter, false);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, Gl.CLAMP_TO_EDGE);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, Gl.CLAMP_TO_EDGE);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        return id;
    }

    private static uint DepthTexture(uint format, int w, int h, FilterMode filter)
    {
        var id = GenTexture();
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)format, w, h, 0, Gl.DEPTH_COMPONENT, format == Gl.DEPTH_COMPONENT32F ? Gl.FLOAT : Gl.UNSIGNED_INT, null);
        SetFilter(filter, false);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, Gl.CLAMP_TO_EDGE);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, Gl.CLAMP_TO_EDGE);
        // Compare mode 0 is GL's NONE: shaders read the stored depth value instead of a comparison
        // result.
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_COMPARE_MODE, 0);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        return id;
    }

    /// <summary>
    /// Applies to the texture bound to TEXTURE_2D, so bind it first. Trilinear without mipmaps
    /// falls back to LINEAR, since a mipmap filter on a texture lacking its mip levels makes it
    /// incomplete.
    /// </summary>
    public static void SetFilter(FilterMode filter, bool mipmaps)
    {
        var min = filter switch
        {
            FilterMode.Point => mipmaps ? Gl.NEAREST_MIPMAP_NEAREST : Gl.NEAREST,
            FilterMode.Trilinear when mipmaps => Gl.LINEAR_MIPMAP_LINEAR,
            _ => Gl.LINEAR,
        };
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, min);
        // Magnification has no mipmap modes, so only Point differs here.
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, filter == FilterMode.Point ? Gl.NEAREST : Gl.LINEAR);
    }

    private static uint Renderbuffer(int samples, uint format, int w, int h)
    {
        uint id;
        Gl.GenRenderbuffers(1, &id);
        Gl.BindRenderbuffer(Gl.RENDERBUFFER, id);
        Gl.RenderbufferStorageMultisample(Gl.RENDERBUFFER, samples, format, w, h);
        Gl.BindRenderbuffer(Gl.RENDERBUFFER, 0);
        return id;
    }

    /// <summary>
    /// Returns with the new framebuffer still bound; callers must bind their own again.
    /// </summary>
    private static uint FboWith(uint attachment, uint texture, bool depthOnly)
    {
        uint id;
        Gl.GenFramebuffers(1, &id);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, id);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, attachment, Gl.TEXTURE_2D, texture, 0);
        if (depthOnly)
        {
            Gl.DrawBuffer(Gl.NONE);
            Gl.ReadBuffer(Gl.NONE);
        }
        return id;
    }
}
