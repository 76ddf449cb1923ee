/*
 * Checks volumes end to end: a value written to a preference store has to come out as the volume
 * of the audio source that plays. StoreVolumes writes through one store and closes it, StartRun
 * opens a second store on the same folder and steps a headless game until its music plays, and the
 * tests then read the sources. Effects and engine are expected at 0.6 of the effects volume, music
 * at its plain value. Much of what is read is static state of the game, and the shared xUnit
 * collection keeps these tests from running in parallel with others in it.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The stored music and effects volumes reach what the game scene plays, from a real store file.</summary>
[Collection(AudioClipsCollection.Name)]
public sealed class AudioVolumeTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly List<IPreferenceStore> m_stores = new();

    public void Dispose()
    {
        // The stores go before the folder, because they were opened on files inside it.
        foreach (var store in m_stores)
        {
            (store as IDisposable)?.Dispose();
        }

        m_folder.Dispose();
    }

    /// <summary>Writes the volumes to prefs.db as an earlier launch would have, closes it, and opens it again as this launch.</summary>
    private void StoreVolumes(float music, float sfx)
    {
        // The store must be closed before StartRun opens the folder again, so that the values
        // travel through the file and not through a live object.
        using (var earlier = (IDisposable)PreferenceStoreFactory.Open(m_folder.Path, new Log()))
        {
            var store = (IPreferenceStore)earlier;
            store.SetFloat(MusicVolumeSetting.s_key, music);
            store.SetFloat(SfxVolumeSetting.s_key, sfx);
        }
    }

    /// <summary>A run of the game as the loading screen starts it, on this folder's store, stepped until the game scene plays.</summary>
    private HeadlessRun StartRun()
    {
        var store = PreferenceStoreFactory.Open(m_folder.Path, new Log());
        m_stores.Add(store);
        var run = new HeadlessRun(Mode.Classic, services: new GameServices { Store = store, Analytics = new MemoryAnalytics() });
        run.Runtime.Audio.KeepHistory = true;
        // Steps until the music plays, at most 600 times. While there is no source yet the
        // comparison is null != true, which keeps the loop going.
        for (var i = 0; i < 600 && GameMusicSequencer.s_audioSource?.IsPlaying != true; i++)
        {
            run.Host.Step();
        }

        Assert.NotNull(BusController.s_instance);
        return run;
    }

    private static OneShot PlayAndCatch(HeadlessRun run, string name)
    {
        // The sound is requested first and looked up after one step. Assert.Single returns the
        // match, and fails both when the clip is missing and when it is there twice.
        SoundPlayer.PlaySound(name);
        run.Host.Step();
        return Assert.Single(run.Runtime.Audio.OneShots, s => s.Clip.Name == name);
    }

    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void The_stored_volumes_are_what_the_music_the_effects_and_the_engine_play_at(float music, float sfx)
    {
        StoreVolumes(music, sfx);

        var run = StartRun();

        Assert.Equal(music, GameMusicSequencer.s_audioSource!.Volume, 4);
        // For the first row, 0.5 stored gives 0.5 * 0.6 = 0.3. The rows with 0 and 1 swapped would
        // show the two volumes being mixed up.
        Assert.Equal(sfx * 0.6f, PlayAndCatch(run, "coin").Volume, 4);
        Assert.Equal(sfx * 0.6f, EngineSource().Volume, 4);
    }

    private static AudioSource EngineSource() => BusController.s_instance!.Node.GetComponent<AudioSource>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_volume_changed_during_play_applies_at_once_and_is_stored(bool throughTheSoundCode)
    {
        StoreVolumes(1f, 1f);
        var run = StartRun();

        if (throughTheSoundCode)
        {
            AudioSettings.SetMusicVolume(0.3f);
            AudioSettings.SetSfxVolume(0.5f);
        }
        else
        {
            MusicVolumeSetting.Set(0.3f);
            SfxVolumeSetting.Set(0.5f);
        }

        run.Host.Step();

        Assert.Equal(0.3f, GameMusicSequencer.s_audioSource!.Volume, 4);
        Assert.Equal(0.3f, PlayAndCatch(run, "horn").Volume, 4);
        Assert.Equal(0.3f, EngineSource().Volume, 4);
        Assert.Equal(0.3f, MusicVolumeSetting.Get(), 4);
        Assert.Equal(0.5f, SfxVolumeSetting.Get(), 4);
    }

    [Fact]
    public void The_start_up_entry_point_rereads_the_store()
    {
        StoreVolumes(1f, 1f);
        var run = StartRun();
        // Writes to the store directly, past the setters, so the new values have to arrive through
        // Init.
        Services.Store.SetFloat(MusicVolumeSetting.s_key, 0.4f);
        Services.Store.SetFloat(SfxVolumeSetting.s_key, 0.2f);

        AudioSettings.Init();

        Assert.Equal(0.4f, SoundPlayer.s_mainAudioSource!.Volume, 4);
        Assert.Equal(0.2f * 0.6f, PlayAndCatch(run, "coin").Volume, 4);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_volume_outside_0_to_1_is_never_played(float asked, float played)
    {
        // No run is started here, so the static settings are reset first. NaN needs its own row
        // because it fails both range comparisons; it is expected to end as full volume.
        GameStatics.ResetAll();
        AudioSettings.SetMusicVolume(asked);
        AudioSettings.SetSfxVolume(asked);

        Assert.Equal(played, AudioSettings.MusicVolume);
        Assert.Equal(played * 0.6f, AudioSettings.EngineVolume, 4);
    }
}
