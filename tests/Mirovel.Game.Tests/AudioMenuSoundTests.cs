/*
 * Boots the menu scene through the MenuTestBase helpers, then checks the looping music on the main
 * source and the order of sounds that button presses leave in the audio history.
 */
namespace Mirovel.Game.Tests;

/// <summary>The menu scene as the game boots into it: its music, and the sounds of its buttons.</summary>
[Collection(AudioClipsCollection.Name)]
public sealed class AudioMenuSoundTests : MenuTestBase
{
    public AudioMenuSoundTests()
    {
        Runtime.App.ScreenWidth = 1280;
        Runtime.App.ScreenHeight = 720;
        Boot();
        Settle();
        // Drops whatever sounded while booting, so the tests can compare the whole history with
        // the button sounds alone.
        Runtime.Audio.History.Clear();
    }

    [Fact]
    public void The_menu_plays_its_own_music_in_a_loop()
    {
        var music = SoundPlayer.s_mainAudioSource!;

        Assert.Equal("menu", music.Clip!.Name);
        Assert.True(music.IsPlaying && music.Loop);
    }

    [Fact]
    public void A_button_press_clicks_and_the_way_back_sounds_its_own_step()
    {
        Click("HomeScreen/Stats");
        Settle();
        Assert.Equal(["menu_click"], Runtime.Audio.History);

        Click("StatsScreen/Back");
        Settle();
        // The history accumulates, so the first click is still listed.
        Assert.Equal(["menu_click", "menu_back"], Runtime.Audio.History);
    }
}
