/*
 * Gathers the effects under VFX plus the shell explosion, draws each in a scene of its own and
 * compares the result with a flat background. Each effect is checked twice: its renderers need a
 * material with a shader and a texture at least 16 wide, and enough pixels must differ from the
 * field colour. These findings are collected and asserted after the loop, so one run names every
 * effect that falls short, while a problem reported by the executor stops the run at once.
 */
using System.Numerics;
using Morrowfen.Engine;
using Morrowfen.Render.Tests.Rendering;
using Xunit.Abstractions;
using Color = Morrowfen.Engine.Color;

namespace Morrowfen.Render.Tests.Effects;

/// <summary>Every shipped effect, drawn by the game's pipeline a moment after it started.</summary>
public sealed class ShippedEffectTests(ITestOutputHelper output)
{
    private const int Size = 160;
    /// <summary>
    /// Both the camera background and the reference that pixels are compared with, so the two
    /// cannot drift apart.
    /// </summary>
    private static readonly Color Field = new(0.25f, 0.35f, 0.2f);

    private static IEnumerable<string> ShippedEffects()
    {
        using var probe = new GameLoop(new GameLoopOptions { Strict = true });
        // ToList finishes the loading while the probe loop is alive; a lazy sequence would be
        // walked after its disposal.
        return Resources.LoadAll<SceneObject>("VFX").Select(o => "VFX/" + o.Name).Append("Templates/Effects/ShellExplosion").ToList();
    }

    [Fact]
    public void Every_shipped_effect_draws_its_textured_material_over_the_field()
    {
        if (!GlWindow.Available(output)) return;
        var effects = ShippedEffects().ToList();
        // Without this floor an empty folder would leave almost nothing to check, and the test
        // would pass.
        Assert.True(effects.Count >= 18, $"only {effects.Count} effects found");
        var failures = new List<string>();
        try
        {
            foreach (var path in effects)
            {
                using var scene = new GlScene(Size, Size);
                global::QuarnRender.Runtime.QuarnRenderPipeline.ResetDefaultResolution();
                GraphicsSettings.RenderPipelineAsset = new global::QuarnRender.Runtime.QuarnRenderPipelineConfig();
                var cam = scene.AddCamera(new Vector3(0, 9, -9), new Vector3(0, 1, 0), Field);
                cam.SceneObject.AddComponent<global::QuarnRender.Runtime.Components.QuarnRenderCamera>().settings = new global::QuarnRender.Runtime.Data.RenderSettings();
                var template = Resources.Load<SceneObject>(path)!;
                var fx = EngineObject.Instantiate(template);
                fx.Transform.Position = template.Transform.LocalPosition;
                fx.Transform.Rotation = template.Transform.LocalRotation;
                // An aura is made at a radius of one and scaled to its caster's reach.
                if (path.EndsWith("Aura", StringComparison.Ordinal)) fx.Transform.LocalScale = new Vector3(3, 3, 3);

                foreach (var r in fx.GetComponentsInChildren<Renderer>(includeInactive: true))
                {
                    var m = r.SharedMaterial;
                    if (m?.Shader is null) failures.Add($"{path}/{r.SceneObject.Name}: no material with a shader (the default square)");
                    else if (m.MainTexture is not { Width: >= 16 }) failures.Add($"{path}/{r.SceneObject.Name}: material '{m.Name}' has no particle texture");
                }

                // A burst is read at its height, a lasting effect once it has built up.
                var looping = fx.GetComponentsInChildren<ParticleSystem>().Any(p => p.looping) || !fx.GetComponentsInChildren<ParticleSystem>().Any();
                // A burst gets 8 steps (t from 0 to 7/60), a looping effect or one without
                // particle systems about a second.
                for (var t = 0f; t < (looping ? 1f : 0.12f); t += 1f / 60f) scene.Loop.Step(1f / 60f);
                scene.Loop.Render();
                var px = scene.Executor.ReadCameraTarget(out _, out _);
                var changed = 0;
                for (var i = 0; i < px.Length; i += 4)
                    if (Math.Abs(px[i] - Field.R8) + Math.Abs(px[i + 1] - Field.G8) + Math.Abs(px[i + 2] - Field.B8) > 24) changed++;
                output.WriteLine($"{path}: {changed} pixels changed");
                // 60 of 25,600 pixels is roughly 0.2 %, so this catches effects that draw next to
                // nothing, not weak ones.
                if (changed < 60) failures.Add($"{path}: drew {changed} pixels");
                Assert.Empty(scene.Executor.Problems);
            }
        }
        finally
        {
            global::QuarnRender.Runtime.QuarnRenderPipeline.ResetDefaultResolution();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
