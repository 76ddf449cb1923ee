/*
 * Plays the part of the video service: it pauses and resumes the main audio source through
 * SoundPlayer while a headless Classic run, or the menu loaded from it, is playing. The
 * constructor steps the run until its music is heard, because there must be a playing source to
 * pause.
 */
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>The music of the game scene around a rewarded video, through the entry points the video service calls.</summary>
[Collection(AudioClipsCollection.Name)]
public sealed class AudioVideoPauseTests
{
    private readonly HeadlessRun m_run;

    public AudioVideoPauseTests()
    {
        m_run = new HeadlessRun(Mode.Classic);
        // Waits through frames in which the source is null or not yet playing, for at most 600 of
        // them.
        for (var i = 0; i < 600 && GameMusicSequencer.s_audioSource?.IsPlaying != true; i++)
        {
            m_run.Host.Step();
        }
    }

    private AudioSource Music => GameMusicSequencer.s_audioSource!;

    [Fact]
    public void The_video_pauses_the_music_the_player_hears()
    {
        Assert.True(Music.IsPlaying);

        SoundPlayer.PauseMainAudioSource();
        m_run.Host.Step(30);

        // The video calls know only SoundPlayer's source, so it has to be the very one the
        // sequencer plays on.
        Assert.Same(Music, SoundPlayer.s_mainAudioSource);
        Assert.Equal(AudioSourceState.Paused, Music.State);
    }

    [Fact]
    public void A_video_watched_for_a_continue_restarts_the_game_over_loop_then_the_continue_starts_drums()
    {
        GameMusicSequencer.OnGameOver();
        m_run.Host.Step(10);
        SoundPlayer.PauseMainAudioSource();
        m_run.Host.Step(60);
        var serial = Music.PlaySerial;

        SoundPlayer.ResumeMainAudioSource();

        Assert.True(Music.IsPlaying);
        // The loop was started again, not unpaused.
        Assert.Equal(serial + 1, Music.PlaySerial);
        Assert.Equal("seq_game_over", Music.Clip!.Name);
        Assert.True(Music.Loop);

        GameMusicSequencer.ResumeContinue();

        Assert.Equal("seq_drums", Music.Clip!.Name);
        Assert.True(Music.IsPlaying);
        // Looping must be switched off, or drums would repeat instead of leading on to the theme.
        Assert.False(Music.Loop);
    }

    [Fact]
    public void In_the_menu_a_video_pauses_the_menu_music_and_starts_it_again_after()
    {
        m_run.Runtime.Scenes.LoadNow(SceneNames.Menu);
        m_run.Host.Step(2);
        var menu = SoundPlayer.s_mainAudioSource!;
        Assert.Equal("menu", menu.Clip!.Name);
        Assert.True(menu.IsPlaying);

        SoundPlayer.PauseMainAudioSource();
        m_run.Host.Step(30);
        Assert.Equal(AudioSourceState.Paused, menu.State);

        SoundPlayer.ResumeMainAudioSource();
        m_run.Host.Step();
        Assert.True(menu.IsPlaying && menu.Loop);
    }
}
