/*
 * Brings a program's uniforms up to date before a draw. Set walks the program's uniform list and
 * branches on the GL type; samplers go through TextureFor, which may upload a texture or resolve a
 * render target on the way. Two memories allow the skipping: the last value kept in each
 * GlUniform, and _unitTextures, which Forget must clear when something else may have changed the
 * units. The program has to be in use when Set runs, as GL sends uniform values to the current
 * program.
 */
using System.Numerics;
using Morrowfen.Engine;
using Material = Morrowfen.Engine.Material;

namespace Morrowfen.Backend;

/// <summary>
/// Sets a program's uniforms for one draw, each from the first of property block, material, source material
/// and globals that holds it, skipping values the program already holds and textures its unit already has.
/// </summary>
internal sealed unsafe class GlUniformBinder
{
    private readonly GlTextureCache _textures;
    private readonly GlTargetPool _targets;
    /// <summary>
    /// One texture id per unit, 0 to 14; the scratch unit is left out because uploads rebind it.
    /// Zero means unknown, which makes the next draw bind again.
    /// </summary>
    private readonly uint[] _unitTextures = new uint[GlTextureCache.ScratchUnit];

    public GlUniformBinder(GlTextureCache textures, GlTargetPool targets)
    {
        _textures = textures;
        _targets = targets;
        textures.Unloaded += Forget;
    }

    /// <summary>The texture units' contents are no longer known (raylib drew, or a texture id was freed).</summary>
    public void Forget() => Array.Clear(_unitTextures);

    public void Set(GlProgram program, Material mat, Material? source, PropertySheet? block, TextureRef mainTexOverride, RenderState state)
    {
        var g = state.Globals;
        var mp = mat.Properties;
        var sp = source?.Properties;
        var textureUnitChanged = false;
        // By reference, since GlUniform is a struct and the last values written here must stay in
        // the program's own list.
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
                    // The chain stops at the first sheet that holds the id, so later ones cannot
                    // overwrite v; a null sheet counts as a miss.
                    _ = (block?.TryGetFloat(id, out v) ?? false) || mp.TryGetFloat(id, out v) || (sp?.TryGetFloat(id, out v) ?? false) || g.TryGetFloat(id, out v);
                    // The float is compared before the cast, so an INT going from 2.2 to 2.7 is
                    // sent again although both become 2.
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
                        // Sent without comparing to the last draw. With Size 8 and 5 vectors
                        // given, 5 are sent and the last 3 elements keep their earlier values.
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
                    // Sent untransposed: the rows of Matrix4x4 become GLSL columns, so a
                    // translation in M41 to M43 lands in the fourth column, where matrix * vector
                    // expects it.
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
                    // Has to come before the unit is compared and selected: an upload leaves unit
                    // 0 active and can raise Unloaded, which clears _unitTextures.
                    var (tex, target) = TextureFor(t, u.Name, state);
                    var ms = u.Type == Gl.SAMPLER_2D_MULTISAMPLE;
                    // A texture of the wrong kind for the sampler is replaced, by 0 for a
                    // multisampled sampler and by white for the others.
                    var bind = ms ? (target == Gl.TEXTURE_2D_MULTISAMPLE ? tex : 0) : (target == Gl.TEXTURE_2D ? tex : _textures.White);
                    // Multisampled textures sit on another binding point: never trust the cache for them.
                    if (ms || (uint)u.Unit >= _unitTextures.Length || _unitTextures[u.Unit] != bind)
                    {
                        Gl.ActiveTexture(Gl.TEXTURE0 + (uint)u.Unit);
                        Gl.BindTexture(ms ? Gl.TEXTURE_2D_MULTISAMPLE : Gl.TEXTURE_2D, bind);
                        if (!ms && (uint)u.Unit < _unitTextures.Length) _unitTextures[u.Unit] = bind;
                        textureUnitChanged = true;
                    }
                    // For samplers HasLast records only that the unit number was sent, not which
                    // texture is bound.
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

    /// <summary>
    /// Falls back to white for an empty reference, a destroyed texture or a render target that
    /// Sample refuses, so the caller needs no null check.
    /// </summary>
    private (uint tex, uint target) TextureFor(TextureRef t, string uniform, RenderState state)
    {
        if (t.Texture is { } tex2d) return tex2d.IsDestroyed ? (_textures.White, Gl.TEXTURE_2D) : (_textures.Upload(tex2d, state.MipmapLimit), Gl.TEXTURE_2D);
        if (!t.IsRenderTarget) return (_textures.White, Gl.TEXTURE_2D);
        return _targets.Sample(t.Target, uniform) ?? (_textures.White, Gl.TEXTURE_2D);
    }
}
