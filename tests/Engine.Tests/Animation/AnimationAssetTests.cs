/*
 * Runs animation and sound assets from JSON or WAV files on disk through to their effect on live
 * components. Each test first writes its files into a temporary resource folder, then loads them
 * by extensionless path through Resources, and so covers the "@" references between assets as well
 * as the values in them. The controller test goes on to attach the loaded asset to an Animator and
 * advance the loop held by the same fixture.
 */
using Morrowfen.Engine;
using Morrowfen.Engine.Tests.Assets;

namespace Morrowfen.Engine.Tests.Animation;

/// <summary>This area's assets through the asset system: controllers, clips and overrides, mixers and sounds.</summary>
public sealed class AnimationAssetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own resources
    /// and loop, released by Dispose.
    /// </summary>
    private readonly TempResources _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Json_controller_with_clip_assets_and_an_override_loads_and_plays()
    {
        _f.Write("Animations/Walker/Idle.json", """{ "$type": "Morrowfen.Engine.AnimationClip", "length": 1, "loop": true }""");
        // The trailing comma before the closing brace is deliberate input: the loader has to
        // accept it.
        _f.Write("Animations/Walker/Attack.json", """
            {
              "$type": "Morrowfen.Engine.AnimationClip", "length": 0.5,
              "events": [ { "time": 0.2, "function": "InvokeEvent", "argument": "attack" } ],
              "tracks": [ { "path": "Body", "property": "Scale", "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.5, "value": [2, 2, 2] } ] },
                          { "path": "Body", "property": "Tint", "keys": [ { "time": 0, "color": "#FFFFFF" }, { "time": 0.5, "color": "#FF0000" } ] } ],
            }
            """);
        _f.Write("Animations/Walker/Zombie_Death.json", """{ "$type": "Morrowfen.Engine.AnimationClip", "length": 0.6 }""");
        _f.Write("Animations/Spitter/Spit.json", """{ "$type": "Morrowfen.Engine.AnimationClip", "length": 0.8 }""");
        _f.Write("Animations/Walker/Walker.json", """
            {
              "$type": "Morrowfen.Engine.AnimatorController",
              "parameters": [
                { "name": "on_attack", "type": "Trigger" },
                { "name": "move_speed", "type": "Float", "defaultFloat": 0 },
                { "name": "alive", "type": "Bool", "defaultBool": true },
              ],
              "layers": [ {
                "defaultState": "Idle",
                "states": [
                  { "name": "Idle", "clip": "@Animations/Walker/Idle",
                    "transitions": [ { "destination": "Attack", "conditions": [ { "parameter": "on_attack", "mode": "If" } ] } ] },
                  { "name": "Attack", "clip": "@Animations/Walker/Attack",
                    "transitions": [ { "destination": "Idle", "hasExitTime": true, "exitTime": 1 } ] },
                  { "name": "Death", "clip": "@Animations/Walker/Zombie_Death" },
                ],
              } ],
            }
            """);
        // The override names only the Attack clip; Idle and Death must come through from the
        // Walker controller unchanged.
        _f.Write("Animations/Spitter/Spitter.json", """
            {
              "$type": "Morrowfen.Engine.AnimatorOverrideController",
              "controller": "@Animations/Walker/Walker",
              "overrides": [ { "original": "@Animations/Walker/Attack", "replacement": "@Animations/Spitter/Spit" } ],
            }
            """);

        var walker = Resources.Load<AnimatorController>("Animations/Walker/Walker");
        var spitter = Resources.Load<AnimatorOverrideController>("Animations/Spitter/Spitter");
        // Clips come in state order and are named after the last part of their path, so the state
        // "Death" yields "Zombie_Death".
        Assert.Equal(new[] { "Idle", "Attack", "Zombie_Death" }, walker.AnimationClips.Select(c => c.ClipName));
        Assert.Equal(new[] { "Idle", "Spit", "Zombie_Death" }, spitter.AnimationClips.Select(c => c.ClipName));

        var o = new SceneObject("walker");
        var body = new SceneObject("Body");
        // The tracks address "Body" by path from the object that holds the Animator, so the child
        // needs this exact name and parent.
        body.Transform.SetParent(o.Transform, false);
        // The "Tint" track needs a component with a colour to write to; WorldText supplies it.
        var tint = body.AddComponent<WorldText>();
        var sink = o.AddComponent<EventSink>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = walker;
        animator.SetTrigger("on_attack");
        // The trigger is taken at the start of the step, so Attack plays the full 0.25 s. That
        // passes the event at 0.2 s and is half of the 0.5 s tracks: scale 1 to 2 gives 1.5, and
        // green 1 to 0 gives 0.5.
        _f.Loop.Step(0.25f);
        Assert.Equal(new[] { "attack" }, sink.Got);
        Assert.Equal(1.5f, body.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, tint.Color.G, 2);
        // Nothing set this parameter, so true can only come from "defaultBool" in the JSON.
        Assert.True(animator.GetBool("alive"));
    }

    [Fact]
    public void Sounds_are_shared_assets_a_broken_one_names_its_file()
    {
        _f.WriteBytes("Audio/Beep.wav", Wav.Encode16([0f, 0.5f, -0.5f], 1, 8000));
        // The RIFF and WAVE tags are present, but no format or data chunk follows them.
        _f.WriteBytes("Audio/Broken.wav", "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        _f.Write("Audio/Speaker.json", """
            { "name": "Speaker", "components": [ { "$type": "Morrowfen.Engine.AudioSource", "clip": "@Audio/Beep", "loop": true } ] }
            """);
        var beep = Resources.Load<AudioClip>("Audio/Beep");
        Assert.Same(beep, AudioClip.Load("Audio/Beep"));
        Assert.Equal(3, beep.Frames);
        var speaker = Resources.Load<SceneObject>("Audio/Speaker");
        Assert.Same(beep, speaker.GetComponent<AudioSource>()!.clip);
        var e = Assert.Throws<AssetLoadException>(() => Resources.Load<AudioClip>("Audio/Broken"));
        Assert.Contains("Broken.wav", e.Message);
    }
}
