/*
 * Checks what effect renderers and world text hand to the render API, both as draw items and as
 * the meshes they build. Draw culls a camera's view and lists the items for one pass tag and queue
 * range, At puts a component on a fresh scene object, and AtlasFace gives a font a texture without
 * a backend. Each test makes its RenderFixture before any scene object, then steps its loop or
 * reads DrawMesh directly. Layout and flips are plain fields, so the tests read Glyphs and
 * DrawMesh again after a change to see it.
 */
using System.Numerics;
using Morrowfen.Engine.Tests.Rendering;

namespace Morrowfen.Engine.Tests.Effects;

/// <summary>How effect renderers and world text reach the render API: default material, pass tag, queue, textures, meshes.</summary>
public sealed class EffectDrawingTests
{
    /// <summary>Headless metrics with an atlas and glyph rectangles, like a backend face.</summary>
    private sealed class AtlasFace(Texture2D atlas) : IFontFace
    {
        public float BaseSize => 32f;
        public float Ascent => 24f;
        public float Descent => 8f;
        public float LineHeight => 40f;
        public int Version => 0;
        public Texture2D? AtlasTexture => atlas;

        /// <summary>
        /// The headless face fills in the metrics, its own result is dropped, and true is returned,
        /// so every codepoint counts as present.
        /// </summary>
        public bool TryGetGlyph(int codepoint, out GlyphMetrics glyph)
        {
            HeadlessFontFace.Instance.TryGetGlyph(codepoint, out glyph);
            // The negative height runs the rectangle from y = 0.5 down to 0, so opposite corners
            // are (0.25, 0.5) and (0.5, 0). The text mesh test expects exactly these.
            glyph.Uv = new Rect(0.25f, 0.5f, 0.25f, -0.5f);
            return true;
        }
    }

    /// <summary>
    /// Builds the list straight from a cull, with no pipeline run, so a test sees the items for
    /// just the tag and range it asks for. Items come sorted by CommonTransparent whichever range
    /// is given.
    /// </summary>
    private static List<DrawItem> Draw(RenderFixture f, Camera cam, string tag, RenderQueueRange range)
    {
        Assert.True(cam.TryGetCullingParameters(out var p));
        var culling = f.Manager.Context.Cull(ref p);
        var ds = new DrawingSettings(new ShaderTagId(tag), new SortingSettings(cam) { Criteria = SortingCriteria.CommonTransparent });
        var items = new List<DrawItem>();
        Culling.BuildDrawList(new DrawRenderersRequest { Culling = culling.Data, Drawing = ds, Filtering = new FilteringSettings(range) }, items);
        return items;
    }

    /// <summary>
    /// The position is set before the component is added, so the component never exists at the
    /// origin; a trail could otherwise start there.
    /// </summary>
    private static T At<T>(string name, Vector3 position) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    [Fact]
    public void Effect_renderers_without_materials_draw_by_the_effect_tag_in_the_transparent_queue_with_their_own_textures()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var picture = new Texture2D(4, 4);
        var other = new Texture2D(2, 2);
        var atlas = new Texture2D(8, 8);

        var sprite = At<SpriteRenderer>("sprite", new Vector3(-2, 0, 0));
        sprite.Sprite = Sprite.Create(picture);
        var overridden = At<SpriteRenderer>("sprite with block", new Vector3(2, 0, 0));
        overridden.Sprite = Sprite.Create(picture);
        // Both sprites share one picture, so only this block can account for a different texture
        // on the second one.
        var block = new MaterialPropertyBlock();
        block.SetTexture(Material.MainTexId, other);
        overridden.SetPropertyBlock(block);
        var own = new Material(RenderFixture.TestShader("Test/Opaque"));
        var withMaterial = At<SpriteRenderer>("sprite with material", new Vector3(0, 2, 0));
        withMaterial.Sprite = Sprite.Create(picture);
        withMaterial.SharedMaterial = own;
        var text = At<WorldText>("label", new Vector3(0, -2, 0));
        text.font = new Font(new AtlasFace(atlas));
        text.Text = "12";
        var particles = At<ParticleSystem>("burst", new Vector3(0, 0, 3));
        particles.SceneObject.AddComponent<ParticleSystemRenderer>();
        particles.Emit(3);
        var trail = At<TrailRenderer>("trail", new Vector3(0, 0, 1));
        f.Loop.Step(0.1f);
        // A trail needs movement to have a ribbon: the steps on either side of this move let it
        // see (0, 0, 1) and then (1, 0, 1).
        trail.Transform.Position = new Vector3(1, 0, 1);
        f.Loop.Step(0.1f);

        var effects = Draw(f, cam, EffectMaterial.PassTag, RenderQueueRange.Transparent);
        var fx = EffectMaterial.Default;
        Assert.NotNull(fx);
        Assert.Equal(EffectMaterial.ShaderName, fx.Shader!.shaderName);
        // Every effect renderer, back to front, with the effect material in its queue.
        Assert.Equal(new HashSet<Renderer> { particles.SceneObject.GetComponent<ParticleSystemRenderer>()!, trail, sprite, overridden, text },
            effects.Select(i => i.Renderer).ToHashSet());
        // The set comparison above would hide a renderer listed twice; the count rules that out.
        Assert.Equal(5, effects.Count);
        // The camera stands at z = -10, so the particles at z = 3 and the trail at z = 1 lie
        // behind the sprites at z = 0 and must come first.
        Assert.Equal(effects.Select(i => i.Depth).OrderDescending(), effects.Select(i => i.Depth));
        Assert.All(effects, i => Assert.Equal((fx, 0, EffectMaterial.Queue), (i.Material, i.Pass, i.Queue)));
        // Gives null both when the item has no block and when its block has no main texture.
        // Single also fails the test if the renderer has more than one item.
        Texture2D? MainTex(Renderer r)
        {
            var b = effects.Single(i => i.Renderer == r).Block;
            return b is not null && b.TryGetTexture(Material.MainTexId, out var t) ? t.Texture : null;
        }
        Assert.Same(picture, MainTex(sprite));
        Assert.Same(other, MainTex(overridden));
        Assert.Same(atlas, MainTex(text));
        // The trail was given no texture, so none may be set for it, not even one left from
        // another renderer.
        Assert.Null(MainTex(trail));
        // A renderer with its own material keeps it, and still gets its sprite's texture.
        var opaque = Draw(f, cam, "SRPDefaultUnlit", RenderQueueRange.Opaque).Single();
        Assert.Equal((withMaterial, own), (opaque.Renderer, opaque.Material));
        Assert.True(opaque.Block!.TryGetTexture(Material.MainTexId, out var ownTex));
        Assert.Same(picture, ownTex.Texture);

        // The fallback pipeline draws them too, blended.
        f.Frame();
        // The second recorded draw holds the same five effect items; the sprite with its own
        // opaque material is not among them.
        var transparent = f.Executor.Of<DrawRenderersRecord>().ElementAt(1);
        Assert.Equal(5, transparent.Items.Count);
        // The pass index is 1 here, against 0 in the list that Draw built with the effect tag.
        Assert.All(transparent.Items, i => Assert.Equal(1, i.Pass));
    }

    [Fact]
    public void World_text_follows_its_plain_fields_and_sits_on_the_baseline_inside_its_line()
    {
        using var f = new RenderFixture();
        var text = At<WorldText>("label", Vector3.Zero);
        text.Text = "Ab";
        text.fontSize = 1f;
        var face = HeadlessFontFace.Instance;
        // A font size of 1 makes the whole line one unit high, so one face unit is 1 / LineHeight
        // world units.
        var scale = 1f / face.LineHeight;
        var g = text.Glyphs[0];
        // The line is centred on y = 0, so its top is at 0.5 and the baseline lies one scaled
        // ascent below that.
        Assert.Equal(0.5f - face.Ascent * scale, g.Min.Y, 4); // a flat-bottomed capital ends on the baseline
        Assert.InRange(g.Min.Y + g.Size.Y, -0.5f, 0.5f);
        // The glyph's left bearing is 5 % of its advance; taking it off leads back to the start of
        // the line at -Width / 2.
        Assert.Equal(-text.Width / 2f, g.Min.X - HeadlessFontFace.AdvanceOf('A') * face.BaseSize * 0.05f * scale, 4);

        text.fontSize = 2f;
        Assert.Equal(2f * g.Size.Y, text.Glyphs[0].Size.Y, 4);
        // Left alignment starts the line at x = 0, and right alignment ends it there.
        text.alignment = WorldTextAlignment.Left;
        Assert.True(text.Glyphs[0].Min.X >= 0f);
        text.alignment = WorldTextAlignment.Right;
        var last = text.Glyphs[^1];
        Assert.InRange(last.Min.X + last.Size.X, -text.Width, 0f);

        // The mesh follows the colour; the glyph rectangles of the font become its coordinates.
        text.font = new Font(new AtlasFace(new Texture2D(1, 1)));
        text.Color = Color.Red;
        var mesh = text.DrawMesh!;
        // Two glyphs with four vertices each.
        Assert.Equal(8, mesh.VertexCount);
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Red, c));
        Assert.Equal(new Vector2(0.25f, 0.5f), mesh.Uv[0]);
        // Vertex 2 is the corner opposite vertex 0: 0.25 + 0.25 = 0.5 and 0.5 - 0.5 = 0.
        Assert.Equal(new Vector2(0.5f, 0f), mesh.Uv[2]);
        text.Color = Color.Green;
        Assert.All(text.DrawMesh!.Colors, c => Assert.Equal(Color.Green, c));
    }

    [Fact]
    public void Sprite_flips_set_after_the_first_draw_rebuild_the_quad()
    {
        using var f = new RenderFixture();
        var sprite = At<SpriteRenderer>("sprite", Vector3.Zero);
        sprite.Sprite = Sprite.Create(new Texture2D(4, 4));
        // This first read makes the quad exist before any flip, so the later reads pass only if a
        // changed field rebuilds it. Vertex 0 then goes from (0, 0) to (1, 0) to (1, 1).
        Assert.Equal(Vector2.Zero, sprite.DrawMesh!.Uv[0]);
        sprite.flipX = true;
        Assert.Equal(new Vector2(1, 0), sprite.DrawMesh!.Uv[0]);
        sprite.flipY = true;
        Assert.Equal(new Vector2(1, 1), sprite.DrawMesh!.Uv[0]);
    }
}
