/*
 * Times a headless game loop that runs many animators and tweens at once and prints microseconds
 * and allocated bytes per frame. Run builds the scene first: animated units that share one
 * controller from MakeController, then objects with looping tweens and a sequence. During each
 * step a unit's Driver feeds parameters to its Animator, whose clips move the child named Body and
 * raise events on the Listener beside it. Warm-up steps come before the stopwatch starts, and the
 * tween count is read between the two so the result can be checked against the intended load.
 */
using System.Diagnostics;
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Bench;

/// <summary>2,000 animators (state changes, events, tracks) and 5,000 running tweens, 1,000 frames.</summary>
public sealed class AnimationScenario : IBenchScenario
{
    public string Name => "animation";

    /// <summary>
    /// Sits on the same object as the Animator. The clip events name their function "InvokeEvent",
    /// so this method's name and string parameter have to stay in step with MakeController.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Events;
        public void InvokeEvent(string name) => Events++;
    }

    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Set by Run straight after the component is added. Update dereferences it without a
        /// check, so it must be assigned before the first loop step.
        /// </summary>
        public Animator? Animator;
        private int _frame;

        protected override void Update()
        {
            // Attack every 40 frames; walk on and off.
            if (++_frame % 40 == 0) Animator!.SetTrigger("on_attack");
            // Integer division makes this a square wave: counts 0 to 59 give 0, 60 to 119 give 1,
            // 120 to 179 give 0 again. The controller compares it with 0.5, so units switch
            // between Idle and Walk every 60 updates.
            Animator!.SetFloat("move_speed", (_frame / 60) % 2);
        }
    }

    public void Run()
    {
        const int animators = 2_000, tweens = 5_000, frames = 1_000;
        using var loop = new GameLoop(new GameLoopOptions { Strict = true });
        SceneManager.CreateScene("bench");
        // One controller instance serves all the animators, so its clips and states are built once
        // and a change to it would reach every unit.
        var controller = MakeController();

        for (var i = 0; i < animators; i++)
        {
            var o = new SceneObject("unit" + i);
            // The child's name must equal the path of the clips' track, "Body", which is how the
            // position keys are aimed at it.
            var body = new SceneObject("Body");
            body.Transform.SetParent(o.Transform, false);
            o.AddComponent<Listener>();
            var a = o.AddComponent<Animator>();
            a.Controller = controller;
            o.AddComponent<Driver>().Animator = a;
        }

        // Each target starts five top-level tweens (move, rotate, two float tweens, one sequence),
        // so 5,000 / 5 = 1,000 objects give the full count. Adding or removing a tween in the loop
        // below means changing this divisor too.
        var targets = new SceneObject[tweens / 5];
        for (var i = 0; i < targets.Length; i++)
        {
            var tr = (targets[i] = new SceneObject("t" + i)).Transform;
            // Four looping tweens of one object and a looping sequence over it.
            tr.TweenLocalMove(new Vector3(1, 0, 0), 0.7f).SetLoops(-1, LoopType.Yoyo);
            tr.TweenLocalRotate(new Vector3(0, 90, 0), 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            // Declared inside the loop so each target's closures capture their own variable. The
            // two float tweens below both read and write that same one.
            var f = 0f;
            Tweens.To(() => f, v => f = v, 1f, 0.9f).SetLoops(-1).SetUnscaled();
            Tweens.To(() => f, v => f = v, 0f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce);
            Tweens.Sequence()
                .Append(tr.TweenScale(1.2f, 0.3f))
                .Append(tr.TweenScale(0.8f, 0.2f))
                .Join(tr.TweenScaleY(1f, 0.1f))
                .AppendInterval(0.1f)
                .SetLoops(-1);
        }

        // 120 steps of 1/60 s are two seconds, longer than the longest tween leg of 1.3 s. They
        // also take the drivers past attack triggers and a change of move_speed, so first-time
        // work in those paths falls outside the measurement.
        for (var i = 0; i < 120; i++) loop.Step(1f / 60f);
        // Taken before the timed part. Endless loops keep the tweens alive, so this is also the
        // load during measurement.
        var running = TweenRunner.Current.ActiveCount;

        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++) loop.Step(1f / 60f);
        });
        sw.Stop();
        // A mismatch is reported on standard error but does not stop the run; the result line
        // prints the count found, not the one wanted.
        if (running != tweens) Console.Error.WriteLine($"expected {tweens} running tweens, found {running}");
        // Milliseconds times 1,000 are microseconds, then divided by the frames: 2,500 ms over
        // 1,000 frames is 2,500 us per frame.
        var us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"animation animators={animators} tweens={running} us_per_frame={BenchUtil.F(us)} alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)}");
    }

    private static AnimatorController MakeController()
    {
        // Builds a clip with one track that lifts Body by 0.2 at half the length and brings it
        // back to zero at the end, so a looping clip restarts without a jump. Event times are in
        // the same unit as the length: Walk, 0.5 long, has steps at 0 and 0.25.
        AnimationClip Clip(string name, float length, bool loop, params (float, string)[] events)
        {
            var c = new AnimationClip { Name = name, length = length, loop = loop };
            foreach (var (t, arg) in events) c.events.Add(new AnimationEvent { time = t, function = "InvokeEvent", argument = arg });
            c.tracks.Add(new AnimationTrack
            {
                path = "Body", property = AnimationTrackProperty.Position,
                keys = { new AnimationKey { time = 0, value = Vector3.Zero }, new AnimationKey { time = length / 2, value = Vector3.UnitY * 0.2f }, new AnimationKey { time = length, value = Vector3.Zero } },
            });
            return c;
        }
        AnimatorCondition If(string p) => new() { parameter = p, mode = AnimatorConditionMode.If };
        return new AnimatorController
        {
            Name = "Bench/Unit",
            parameters =
            {
                new AnimatorControllerParameter { name = "on_attack", type = AnimatorParameterType.Trigger },
                new AnimatorControllerParameter { name = "move_speed", type = AnimatorParameterType.Float },
            },
            layers =
            {
                new AnimatorLayer
                {
                    // Idle and Walk lead to each other on either side of the 0.5 threshold, and
                    // both lead to Attack on the trigger. Attack does not loop and has a single
                    // way out, to Idle at exit time 1, so a unit that was walking passes through
                    // Idle before it walks again.
                    defaultState = "Idle",
                    states =
                    {
                        new AnimatorState
                        {
                            name = "Idle", clip = Clip("Idle", 1f, true),
                            transitions =
                            {
                                new AnimatorTransition { destination = "Attack", conditions = { If("on_attack") } },
                                new AnimatorTransition { destination = "Walk", conditions = { new AnimatorCondition { parameter = "move_speed", mode = AnimatorConditionMode.Greater, threshold = 0.5f } } },
                            },
                        },
                        new AnimatorState
                        {
                            name = "Walk", clip = Clip("Walk", 0.5f, true, (0f, "step"), (0.25f, "step")),
                            transitions =
                            {
                                new AnimatorTransition { destination = "Attack", conditions = { If("on_attack") } },
                                new AnimatorTransition { destination = "Idle", conditions = { new AnimatorCondition { parameter = "move_speed", mode = AnimatorConditionMode.Less, threshold = 0.5f } } },
                            },
                        },
                        new AnimatorState
                        {
                            name = "Attack", clip = Clip("Attack", 0.4f, false, (0.2f, "attack")),
                            transitions = { new AnimatorTransition { destination = "Idle", hasExitTime = true, exitTime = 1f } },
                        },
                    },
                },
            },
        };
    }
}
