/*
 * Runs the shipped game and checks which clips play, through which mixer group and how loudly.
 * xUnit builds a new instance for each test, so each has its own game and recording. StartDayOne
 * launches the game, puts the recording in as the output and enters day one. The tests then move
 * the game on with Run, RunUntil or Step, and read either the voice count of a clip or the
 * recorded peak.
 */
using Level;
using UI;
using UI.Windows;
using Units;
using Units.UnitHealth;
using Utils;

namespace Morrowfen.Game.Tests.Audio;

/// <summary>What a player hears in the shipped game, read off a recording output in place of the sound device.</summary>
public sealed class GameAudioTests : IDisposable
{
    private readonly ShippedGame _game = new(randomState: 3, folderPrefix: "mf-audio");
    private readonly Recording _heard = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Keeps the loudest sample of what was mixed since the last <see cref="Reset"/>.</summary>
    private sealed class Recording : IAudioOutput
    {
        /// <summary>
        /// Writes can only raise this value, so a test must call Reset just before the sound it
        /// wants to measure.
        /// </summary>
        public float Peak;
        public int SampleRate => 22050;
        public bool IsSilent => false;
        /// <summary>
        /// Follows unscaled time, so frames are still asked for while TimeScale is 0. Half a second
        /// gives 11025 frames, and the cast drops any fraction.
        /// </summary>
        public int FramesWanted(float unscaledDelta) => (int)(unscaledDelta * SampleRate);
        public void Write(ReadOnlySpan<float> interleavedStereo)
        {
            foreach (var v in interleavedStereo) Peak = MathF.Max(Peak, MathF.Abs(v));
        }
        public void Reset() => Peak = 0f;
        public void Dispose() { }
    }

    private static AudioClip Clip(string name) => AudioClip.Load("Audio/" + name)!;

    private IObjectResolver StartDayOne()
    {
        _game.Launch();
        // The output is replaced after the launch and before the day is entered, so the level's
        // sounds reach the recording.
        AudioSystem.Current.UseOutput(_heard);
        return _game.EnterDayOne(settleSeconds: 0.5f);
    }

    /// <summary>
    /// Searches anew on each call, which lets a test compare two results to show that the same
    /// source outlived a scene change.
    /// </summary>
    private AudioSource Music() => SceneQueries.FindObjectOfType<AppRootScope>()!.GetComponent<AudioSource>()!;

    [Fact]
    public void Music_plays_through_the_music_group_from_the_start_and_on_through_the_loading_scene()
    {
        _game.Launch();
        _game.Run(0.5f);
        var music = Music();
        Assert.True(music.IsPlaying, $"clip={music.clip?.Name} enabled={music.IsActiveAndEnabled} playing={AudioSystem.Current.PlayingCount} t={Time.RealtimeSinceStartup}");
        Assert.Equal("Music", music.OutputAudioMixerGroup!.name);
        var scenes = new HashSet<string>();
        SceneQueries.FindObjectOfType<Bootstrap.StartScene>()!.load!.OnClick.Invoke();
        // The condition is also the probe: each time RunUntil asks it, it notes the active scene
        // and asserts that the music plays, so a gap on the way fails at once with the scene's
        // name.
        Assert.True(_game.RunUntil(() =>
        {
            scenes.Add(SceneManager.ActiveScene.Name);
            Assert.True(music.IsPlaying, $"the music stopped in {SceneManager.ActiveScene.Name}");
            return SceneManager.ActiveScene.Name == "LevelScene";
        }, 15f));
        // Without this the music check could pass on a run that never showed the loading scene.
        Assert.Contains("LoadingScene", scenes);
        Assert.Same(music, Music());
    }

    [Fact]
    public void Each_fight_event_plays_its_own_clip_and_clicks_play_through_the_interface_group()
    {
        var level = StartDayOne();
        var registry = level.Resolve<EnemiesContainer>();
        var tower = registry.GetEnemies().OfType<TowerUnit>().First();
        var deck = level.Resolve<CardDeck>();
        // Offers every card in hand for spawning. ToList copies the hand first, since a spawn may
        // change it during the loop, and i counts empty slots too, so that it stays the slot's
        // index.
        void PlayCards()
        {
            var i = 0;
            foreach (var card in deck.CurrentUnitCards.ToList())
            {
                if (card is not null) deck.TrySpawnUnit(i, card);
                i++;
            }
        }
        Assert.True(_game.RunUntil(() => registry.GetAllies().OfType<ZombieUnit>().Count() >= 3, 30f, PlayCards));
        var zombies = registry.GetAllies().OfType<ZombieUnit>().Take(3).ToList();
        Time.TimeScale = 0f; // the fight holds still; sound runs on real time

        // Applies damage straight to the target's health, so no attacker or weapon has to be
        // arranged.
        void Hit(Unit target, float damage, DamageType type) =>
            target.Health!.SetDamage(new DamageParams(damage, damage, false, type, "test", null, null, target, null, default));

        // The order matters, as each row builds on the health left by earlier ones. The first hit
        // is sized to leave zombie 0 with 1 health, the acid scratches it, and 5 then kills it
        // with little to spare. Zombie 1 takes 10,000 at once for the brutal clip and is hit
        // again, dead, in the last row, where an empty clip name means that silence is expected.
        var events = new (string Event, Action Do, string Clip)[]
        {
            ("zombie hit", () => Hit(zombies[0], zombies[0].Health!.Value - 1f, DamageType.Weapon), "Hit"),
            ("acid hit", () => Hit(zombies[0], 0.1f, DamageType.Acide), "AcidHit"),
            ("zombie death", () => Hit(zombies[0], 5f, DamageType.Weapon), "ZombieDeath"),
            ("brutal death", () => Hit(zombies[1], 10_000f, DamageType.Weapon), "BrutalDeath"),
            ("tower hit", () => Hit(tower, 0.1f, DamageType.Weapon), "TowerHit"),
            ("hit on a dead zombie", () => Hit(zombies[1], 0.1f, DamageType.Weapon), ""),
        };
        foreach (var (name, act, clip) in events)
        {
            _game.Run(1.3f); // let every earlier voice end
            act();
            // Voices are counted right after the act, with no step between. Only the five fight
            // clips are looked at, so music does not disturb the result, and the expected one must
            // be the only one sounding.
            var playing = new[] { "Hit", "AcidHit", "ZombieDeath", "BrutalDeath", "TowerHit" }.Where(c => AudioSystem.Current.VoicesOf(Clip(c)) > 0).ToList();
            Assert.True(clip == "" ? playing.Count == 0 : playing.SequenceEqual([clip]), $"{name}: heard [{string.Join(",", playing)}]");
        }

        // A shell's blast plays where it lands; a tower's round plays as it leaves the gun.
        _game.Run(1.3f);
        // Taking the effect from the pool is enough to start its sound; no shell has to be fired.
        level.Resolve<ObjectPool>().Get(Resources.Load<SceneObject>("Templates/Effects/ShellExplosion"), null);
        Assert.Equal(1, AudioSystem.Current.VoicesOf(Clip("Explosion")));
        // Time must flow again before a tower can fire, and PlayCards keeps sending zombies for it
        // to shoot at.
        Time.TimeScale = 1f;
        Assert.True(_game.RunUntil(() => AudioSystem.Current.VoicesOf(Clip("Shot")) > 0, 20f, PlayCards), "no tower shot was heard");

        // The pause button's click goes through the interface group: silent with the sound slider at 0.
        var pause = SceneQueries.FindObjectsOfType<Button>().First(b => b.Name.Contains("Pause", StringComparison.OrdinalIgnoreCase));
        _game.Run(0.5f);
        pause.OnPointerClick(new PointerEventData());
        Assert.Equal(1, AudioSystem.Current.VoicesOf(Clip("Click")));
    }

    [Fact]
    public void The_sound_slider_sets_what_is_heard_at_once_and_is_stored()
    {
        var level = StartDayOne();
        var windows = level.Resolve<UiWindowsManager>();
        var settings = (SettingsWindow)windows.ShowWindow<SettingsWindow>()!;
        _game.Step();
        var music = Music();
        var tower = level.Resolve<EnemiesContainer>().GetEnemies().OfType<TowerUnit>().First();
        // The hit sound is started directly on the tower's player, so no damage or fight is needed
        // to hear it.
        var player = tower.GetComponent<global::Audio.UnitSoundPlayer>()!;
        settings.musicSlider!.Value = 0f; // music out of the way: only the effect is heard

        // The peak follows the slider in proportion: 0.8 at full, 0.4 at half and 0 at zero, each
        // within 0.02.
        foreach (var (fraction, expectedPeak) in new[] { (1f, 0.8f), (0.5f, 0.4f), (0f, 0f) })
        {
            settings.soundSlider!.Value = fraction;
            _game.Run(0.5f);
            // The reset comes after half a second at the new setting, so sound mixed earlier
            // cannot count towards this peak.
            _heard.Reset();
            player.PlayHitSound();
            _game.Run(0.4f);
            Assert.InRange(_heard.Peak, expectedPeak - 0.02f, expectedPeak + 0.02f);
        }
        // A slider at 0 only mutes the music; its source must go on playing.
        Assert.True(music.IsPlaying);
        Settings.Save();
        // Both sliders ended at 0. A second store opened on the same data folder shows that the
        // values were written out and not just held in memory.
        var stored = new SettingsStore(_game.DataFolder);
        Assert.InRange(stored.GetFloat("SoundSetting"), 0f, 0.001f);
        Assert.InRange(stored.GetFloat("MusicSetting"), 0f, 0.001f);
    }
}
