/*
 * Checks how SoundPlayer picks its two sources and how effects, muting, volumes and ad breaks act
 * on them. BuildPlayer puts a source with a clip and one without on a node and then adds the
 * player, which takes the first for music and the second for effects. Tests call the static
 * methods, step the host and read the one-shots or the history the audio system kept. Each test
 * starts from reset statics and a new host.
 */
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

public class AudioSoundPlayerTests
{
    private readonly HeadlessHost m_host;
    /// <summary>
    /// The input script reads this on each step, so a test changes it and then steps for the key to
    /// move.
    /// </summary>
    private bool m_pDown;

    public AudioSoundPlayerTests()
    {
        GameStatics.ResetAll();
        m_host = new HeadlessHost();
        // Without a kept history, the tests that expect an empty one would prove nothing.
        m_host.Runtime.Audio.KeepHistory = true;
        m_host.InputScript = input => input.SetKey(Key.P, m_pDown);
        AudioContent.RegisterAll(m_host.Runtime.Resources);
    }

    private Runtime Runtime => m_host.Runtime;

    /// <summary>
    /// Lasts 100 s, so the music does not run out within any test here.
    /// </summary>
    private static AudioClip MusicStub() => new("music", new float[100_000], 1000);

    /// <summary>The usual set-up: the main source plays music, a clip-less source beside it takes the effects.</summary>
    private (AudioSource Main, AudioSource Effects) BuildPlayer()
    {
        var node = new Node(Runtime, "Sound");
        var main = node.AddComponent<AudioSource>();
        // The clip has to be set before the player is added, because having one is what tells the
        // music source from the effects source.
        main.Clip = MusicStub();
        var effects = node.AddComponent<AudioSource>();
        node.AddComponent<SoundPlayer>();
        return (main, effects);
    }

    /// <summary>
    /// One whole press and release, which flips the mute once, since the player acts on the
    /// release.
    /// </summary>
    private void TapP()
    {
        m_pDown = true;
        m_host.Step();
        m_pDown = false;
        m_host.Step();
    }

    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(0f, 0f)]
    public void Effects_play_at_the_effects_volume_times_the_ratio(float setting, float expected)
    {
        AudioSettings.SetSfxVolume(setting);
        var (main, effects) = BuildPlayer();

        SoundPlayer.PlaySound("coin");
        m_host.Step();

        // The volume is the setting times 0.6, so a setting of 0.5 gives 0.3. At 0 the shot is
        // still played, with volume 0.
        var shot = Assert.Single(Runtime.Audio.OneShots);
        Assert.Equal("coin", shot.Clip.Name);
        Assert.Equal(expected, shot.Volume, 4);
        Assert.Same(effects, SoundPlayer.s_altAudioSource);
        Assert.NotSame(main, SoundPlayer.s_altAudioSource);
    }

    [Fact]
    public void Effects_overlap_instead_of_cutting_each_other()
    {
        BuildPlayer();

        SoundPlayer.PlaySound("coin");
        SoundPlayer.PlaySound("coin");
        SoundPlayer.PlaySound("horn");
        m_host.Step();

        // All three are live in the same frame, including two of the same clip.
        Assert.Equal(["coin", "coin", "horn"], Runtime.Audio.OneShots.Select(s => s.Clip.Name));
    }

    [Fact]
    public void Releasing_P_mutes_the_effects_and_releasing_it_again_unmutes_them()
    {
        BuildPlayer();

        m_pDown = true;
        // Holding the key for several frames must not toggle anything; only letting go does.
        m_host.Step(3);
        Assert.False(SoundPlayer.s_disabled);

        m_pDown = false;
        m_host.Step();
        SoundPlayer.PlaySound("coin");
        m_host.Step();
        Assert.True(SoundPlayer.s_disabled);
        // A muted effect is not played at all, which differs from one played at volume 0.
        Assert.Empty(Runtime.Audio.History);

        TapP();
        SoundPlayer.PlaySound("coin");
        m_host.Step();
        Assert.Equal(["coin"], Runtime.Audio.History);
    }

    [Fact]
    public void Sources_are_found_on_the_node_or_the_nearest_ancestors()
    {
        AudioSettings.SetMusicVolume(0.4f);
        // Set to true so that the last assertion shows the new player clearing a mute left by an
        // earlier one.
        SoundPlayer.s_disabled = true;
        var top = new Node(Runtime, "Top");
        var clipLess = top.AddComponent<AudioSource>();
        var middle = new Node(Runtime, "Middle", top);
        var music = middle.AddComponent<AudioSource>();
        music.Clip = MusicStub();
        var leaf = new Node(Runtime, "Leaf", middle);

        // The assertions follow without a step, so the search, the volume and the mute reset must
        // all happen while the component is being added. The leaf has no source itself: music is
        // one level up and the clip-less source two.
        leaf.AddComponent<SoundPlayer>();

        Assert.Same(music, SoundPlayer.s_mainAudioSource);
        Assert.Equal(0.4f, music.Volume);
        Assert.Same(clipLess, SoundPlayer.s_altAudioSource);
        Assert.False(SoundPlayer.s_disabled);
    }

    public enum Silence
    {
        NoPlayerYet,
        NoClipLessSource,
        UnknownSound,
    }

    /// <summary>
    /// NoPlayerYet has no case in the switch, so PlaySound runs with no player built. The other two
    /// build a player that lacks either a clip-less source or the named sound.
    /// </summary>
    [Theory]
    [InlineData(Silence.NoPlayerYet)]
    [InlineData(Silence.NoClipLessSource)]
    [InlineData(Silence.UnknownSound)]
    public void Nothing_plays_and_nothing_fails_without_a_player_a_source_or_a_sound(Silence silence)
    {
        var log = new MemoryLogSink();
        Runtime.Log.AddSink(log);
        var name = "coin";
        switch (silence)
        {
            case Silence.NoClipLessSource:
                var node = new Node(Runtime, "Sound");
                node.AddComponent<AudioSource>().Clip = MusicStub();
                node.AddComponent<SoundPlayer>();
                break;
            case Silence.UnknownSound:
                BuildPlayer();
                name = "no_such_sound";
                break;
        }

        SoundPlayer.PlaySound(name);
        m_host.Step();

        Assert.Empty(Runtime.Audio.History);
        // Unlike a missing music piece, a missing effect leaves no line in the log.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_main_source_takes_the_music_volume_and_starts_afresh_after_an_ad()
    {
        var (main, _) = BuildPlayer();
        main.Play();
        m_host.Step(30);

        SoundPlayer.SetMainVolume(0.25f);
        SoundPlayer.PauseMainAudioSource();
        m_host.Step(30);
        Assert.Equal(0.25f, main.Volume);
        Assert.Equal(AudioSourceState.Paused, main.State);

        // Resuming is a new start and not an unpause: the serial goes up by one and the play time
        // returns to 0, although 30 frames had played.
        var serial = main.PlaySerial;
        SoundPlayer.ResumeMainAudioSource();
        Assert.True(main.IsPlaying);
        Assert.Equal(serial + 1, main.PlaySerial);
        Assert.Equal(0f, main.PlayTime);
    }

    [Fact]
    public void A_menu_rig_loops_its_music_at_the_music_volume_and_plays_effects_apart_from_it()
    {
        AudioSettings.SetMusicVolume(0.2f);
        AudioSettings.SetSfxVolume(1f);
        var node = new Node(Runtime, "Audio");

        var music = SoundRig.AddMenu(node);
        m_host.Step();
        SoundPlayer.PlaySound("menu_click");
        m_host.Step();

        Assert.Equal("menu", music.Clip!.Name);
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Equal(0.2f, music.Volume);
        Assert.Same(music, SoundPlayer.s_mainAudioSource);
        Assert.NotSame(music, SoundPlayer.s_altAudioSource);
        // The full setting of 1 times the 0.6 ratio; the music's 0.2 plays no part in it.
        Assert.Equal(0.6f, Assert.Single(Runtime.Audio.OneShots).Volume, 4);
    }
}
