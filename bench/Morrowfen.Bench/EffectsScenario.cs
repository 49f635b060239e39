/*
 * Measures frame time and allocation for a scene full of particles, trails, sprites and text drawn
 * in a real window. Run creates the window, the loop and the render backend, places the objects at
 * random spots in front of a camera, and then steps and renders a fixed number of frames. Trails
 * and labels are changed every frame, so their geometry cannot simply be reused. Warm-up frames
 * run the same code but are left out of the totals.
 */
using System.Diagnostics;
using System.Numerics;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Bench;

/// <summary>
/// 100 looping particle systems, 100 moving trails, 200 sprites and 100 changing world-text labels drawn without
/// materials through the fallback pipeline on the GL executor. Needs a display (xvfb-run).
/// </summary>
public sealed class EffectsScenario : IBenchScenario
{
    public string Name => "effects";

    private const int Systems = 100, Trails = 100, Sprites = 200, Labels = 100, Warmup = 60, Frames = 200, Width = 540, Height = 960;

    public void Run()
    {
        if (!GameHost.HasDisplay())
        {
            Console.WriteLine("effects skipped=no_display");
            return;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "Morrowfen effects bench");
        try
        {
            // Disposed at the end of the try, after the font face declared later and before the
            // finally block closes the window, so both are released while the window is still
            // open.
            using var loop = new GameLoop(new GameLoopOptions { Strict = true });
            Screen.Width = Width;
            Screen.Height = Height;
            loop.HasWindow = true;
            SceneManager.CreateScene("bench");
            var executor = RaylibRenderBackend.Install(loop);
            using var face = RaylibFontFace.LoadSystem();
            var font = new Engine.Font(face);
            // The fixed seed gives the same layout on every run, which keeps results comparable.
            // Adding a call to Place, or reordering the groups, shifts the positions of everything
            // placed afterwards.
            var rng = new System.Random(3);
            // x runs from -10 to 10, y from 0 to 4 and z from 0 to 30, a box that lies ahead of
            // the camera set up below.
            Vector3 Place() => new(rng.NextSingle() * 20 - 10, rng.NextSingle() * 4, rng.NextSingle() * 30);

            for (var i = 0; i < Systems; i++)
            {
                var o = new SceneObject("fx");
                o.Transform.Position = Place();
                // Switched off while the component is added and its fields are set, so the system
                // first becomes active with its final settings.
                o.SetActive(false);
                var ps = o.AddComponent<ParticleSystem>();
                // At 30 particles a second that live one second, a system settles at about 30 live
                // particles, or about 3,000 over all 100 systems.
                ps.emissionRate = 30f;
                ps.startLifetime = 1f;
                ps.startSpeed = 2f;
                ps.startSize = 0.2f;
                ps.startColor = new Engine.Color(1f, 0.5f, 0.1f);
                ps.colorOverLifetimeEnd = Engine.Color.White.WithAlpha(0f);
                o.AddComponent<ParticleSystemRenderer>();
                o.SetActive(true);
            }
            var movers = new List<Engine.Transform>();
            for (var i = 0; i < Trails; i++)
            {
                var o = new SceneObject("trail");
                o.Transform.Position = Place();
                var t = o.AddComponent<TrailRenderer>();
                t.time = 0.5f;
                t.startColor = Engine.Color.Green;
                movers.Add(o.Transform);
            }
            var tex = new Engine.Texture2D(8, 8);
            // Maps a running index to column and row: i = 10 gives x = 2, y = 1.
            for (var i = 0; i < 64; i++) tex.SetPixel(i % 8, i / 8, Engine.Color.White);
            tex.Apply();
            var sprite = Sprite.Create(tex);
            for (var i = 0; i < Sprites; i++)
            {
                var o = new SceneObject("sprite");
                o.Transform.Position = Place();
                var s = o.AddComponent<SpriteRenderer>();
                s.Sprite = sprite;
                s.Size = new Vector2(0.5f, 0.5f);
            }
            var labels = new List<WorldText>();
            for (var i = 0; i < Labels; i++)
            {
                var o = new SceneObject("label");
                o.Transform.Position = Place();
                var w = o.AddComponent<WorldText>();
                w.font = font;
                w.Text = "-" + i;
                labels.Add(w);
            }
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 10, -15);
            cam.Transform.LookAt(new Vector3(0, 0, 15));
            cam.AddComponent<Camera>();

            double total = 0;
            long allocated = 0;
            var frame = 0;
            // The 60 warm-up frames are one second of game time, as long as a particle lives and
            // twice the trail time, so both have filled up before counting starts.
            for (var f = 0; f < Warmup + Frames; f++)
            {
                var sw = Stopwatch.StartNew();
                // Counts this thread's allocations from here until after Render. EndDrawing and
                // WaitIdle come later, so they add to the frame time but not to the bytes.
                var before = GC.GetAllocatedBytesForCurrentThread();
                RL.BeginDrawing();
                frame++;
                var phase = frame * 0.05f;
                // The step's direction turns by 0.05 radians a frame at a length of 0.1, so each
                // mover follows a circle of radius 0.1 / 0.05 = 2 in about 126 frames. Adding i
                // makes the movers head in different directions.
                for (var i = 0; i < movers.Count; i++) movers[i].Position += new Vector3(MathF.Cos(phase + i) * 0.1f, 0, MathF.Sin(phase + i) * 0.1f);
                // Labels fade, as damage numbers do (their mesh colours change every frame).
                for (var i = 0; i < labels.Count; i++) labels[i].Color = Engine.Color.Yellow.WithAlpha(0.5f + 0.5f * MathF.Sin(phase + i));
                loop.Step(1f / 60f);
                loop.Render();
                if (f >= Warmup) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                RL.EndDrawing();
                // Waits for the device before the stopwatch is read, so the work queued by this
                // frame is charged to it and not to the next.
                Gl.WaitIdle();
                if (f >= Warmup) total += sw.Elapsed.TotalMilliseconds;
            }
            Console.WriteLine($"effects systems={Systems} trails={Trails} sprites={Sprites} labels={Labels} ms_per_frame={BenchUtil.F(total / Frames)} draw_calls={executor.DrawCalls} alloc_bytes_per_frame={BenchUtil.F(allocated / (double)Frames)}");
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
