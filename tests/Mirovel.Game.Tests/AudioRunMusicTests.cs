/*
 * Starts a Classic run headlessly and follows its music through game over, continue and video
 * breaks. The constructor steps the host until the sequencer's source plays, and each test then
 * drives the static game calls and reads the source they act on. SoundPlayer's main source is the
 * sequencer's own source during a run, and the menu's source once the menu scene is loaded.
 */
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>
/// The music of a real run: the last life lost and the continue on the run's own wiring, and around a rewarded
/// video through the entry points the video service calls.
/// </summary>
[Collection(AudioClipsCollection.Name)]
public sealed class AudioRunMusicTests
{
    private readonly HeadlessRun m_run;

    public AudioRunMusicTests()
    {
        m_run = new HeadlessRun(Mode.Classic);
        // A source that is still null also keeps the loop going, since null is not equal to true.
        // After 600 frames the loop gives up without failing, and the test's own assertions then
        // report the silence.
        for (var i = 0; i < 600 && GameMusicSequencer.s_audioSource?.IsPlaying != true; i++)
        {
            m_run.Host.Step();
        }
    }

    private AudioSource Music => GameMusicSequencer.s_audioSource!;

    [Fact]
    public void Losing_the_last_life_loops_the_game_over_piece_and_continuing_starts_the_sequence_again()
    {
        GameState.DecreaseBusLife(1000);
        m_run.Host.Step();

        Assert.Equal("seq_game_over", Music.Clip!.Name);
        Assert.True(Music.IsPlaying && Music.Loop);

        GameState.OnContinueResult(true);
        m_run.Host.Step();

        Assert.Equal("seq_drums", Music.Clip!.Name);
        Assert.False(Music.Loop);
        var drums = Music.Clip.Length;
        // Steps just past the end of drums, so the chain has had to move on by itself.
        m_run.Host.StepSeconds(drums + 0.1f);
        Assert.Equal("seq_theme", Music.Clip!.Name);
    }

    [Fact]
    public void The_video_pauses_the_music_the_player_hears()
    {
        Assert.True(Music.IsPlaying);

        SoundPlayer.PauseMainAudioSource();
        m_run.Host.Step(30);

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
        // Taken while paused, so that the serial can tell a fresh start from a plain unpause.
        var serial = Music.PlaySerial;

        SoundPlayer.ResumeMainAudioSource();

        Assert.True(Music.IsPlaying);
        // One more start: resuming plays the loop from its beginning, not from where it was held.
        Assert.Equal(serial + 1, Music.PlaySerial);
        Assert.Equal("seq_game_over", Music.Clip!.Name);
        Assert.True(Music.Loop);

        GameMusicSequencer.ResumeContinue();

        Assert.Equal("seq_drums", Music.Clip!.Name);
        Assert.True(Music.IsPlaying);
        Assert.False(Music.Loop);
    }

    [Fact]
    public void In_the_menu_a_video_pauses_the_menu_music_and_starts_it_again_after()
    {
        m_run.Runtime.Scenes.LoadNow(SceneNames.Menu);
        m_run.Host.Step(2);
        // Read again after the load, because the menu's player has put its own source in the
        // static field.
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
