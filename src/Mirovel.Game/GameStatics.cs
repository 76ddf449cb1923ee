using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// Puts every run-wide and player-wide static of the game back to its launch value, the services back to
/// in-memory ones and the hooks back to their wiring. <see cref="MirovelGame.Install"/> calls it before it
/// starts a game, and tests of one class before each test, so that nothing leaks from one game to the next.
/// A test fails when a static of the game is left out of this list.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        GameState.ResetStatics();
        ScoreCompute.s_instance = null;
        BusController.s_instance = null;
        BusPassengers.Reset();
        ContinueManager.s_instance = null;
        ContinueManager.s_hasContinue = false;
        LetterController.s_remainingLetters.Clear();
        LetterController.s_instances.Clear();
        LetterController.s_snapshot.Clear();
        LetterController.s_nextChunkMinimumChunckId = 0;
        PowerUpController.s_instance = null;
        PassengerSeatController.s_instance = null;
        PowerUpController.s_roulettePowerUpId = -1;
        PowerUpVisualizer.s_instance = null;
        UIController.instance = null;
        UIController.s_shouldProceedToGarage = false;
        UIController.s_recordedScore = null;
        GameModeController.ResetStatics();
        ModalPanel.modalPanel = null;
        CarRapide.s_skins.Clear();
        CarRapide.s_skin2DLocked = null;
        garagecontroller.s_instancecontrollergarage = null;
        garagecontroller.s_index = new PersistentInt("selectedSkin", 0);
        UpgradePanelDisplayController.s_instancesList.Clear();
        ProgressionController.ResetStatics();
        LevelRewards.ResetStatics();
        RoadGenerator.s_totalChunksAdded = 0;
        GameScene.s_startChunk = 1;
        DayCycle.s_startOverride = null;
        CameraController.s_instance = null;
        OilSplashControl.m_instance = null;
        PlayerProfile.s_highscoreKey = "highscore";
        PlayerProfile.s_coinsKey = "coins";
        PlayerProfile.s_skinchoosedid = 0;
        BWDebug.m_enabled = false;
        DailyRace.ResetStatics();
        StoredValues.ResetStatics();
        ProgressNotice.s_shown = false;
        Localization.ResetStatics();
        SettingsController.ResetStatics();
        SoundPlayer.s_disabled = false;
        SoundPlayer.s_mainAudioSource = null;
        SoundPlayer.s_altAudioSource = null;
        GameMusicSequencer.s_audioSource = null;
        GameMusicSequencer.s_instance = null;
        GameMusicSequencer.s_gameOver = false;
        GameMusicSequencer.sequenceIndex = 0;
        GameMusicSequencer.m_audioClips.Clear();
        AudioSettings.MusicVolume = 1f;
        AudioSettings.SfxVolume = 1f;
        LoadingSceneController.s_keepKnownServerTime = false;
        LoadingSceneController.s_autoPlay = false;
        LoadingSceneController.s_startPressedAt = 0;
        FontPreCache.s_fontLoadingCount = 0;
        LBManager.ResetStatics();
        VideoAd.ResetStatics();
        DailyReward.ResetStatics();
        ReminderWatch.ResetStatics();
        RouletteController.ResetStatics();
        Services.Use(new GameServices());
        GameWiring.Install();
    }
}

/// <summary>
/// A static the reset leaves alone on purpose: a cache or table built once for the process that is the same
/// for every game (built meshes, synthesized clips, looked-up handlers). Says why.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessWideAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
