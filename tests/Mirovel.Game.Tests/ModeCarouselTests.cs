/*
 * Drives the mode selection screen by clicks, keys and direct calls on its controller, and checks
 * the ring order, the locks and the effect of selecting. Tests reach the screen through OpenModes,
 * which launches the game, puts m_level behind the level seam and opens the screen from home. The
 * controller keeps the place in the ring in the static s_selectedMode and the mode itself in
 * m_currentModePtr. Turning the ring only browses; GameState.s_gameMode changes on a selection
 * that is allowed.
 */
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>The mode screen of the menu scene: its ring of seven, the unlock levels, and what the select button does.</summary>
public class ModeCarouselTests : MenuTestBase
{
    /// <summary>
    /// The seam's lambda reads this field at each call, so a test may set it before OpenModes or
    /// change it while the screen is open.
    /// </summary>
    private int m_level = 1;

    private GameModeController OpenModes()
    {
        LaunchToHome();
        // Set before the click that opens the screen, so that the padlocks are worked out from the
        // test's level.
        FrontendSeams.OnGetCurrentLevel = () => m_level;
        Click("HomeScreen/Play");
        Settle();
        Assert.True(Shown("ModeSelectionScreen"));
        return GameModeController.s_instance!;
    }

    /// <summary>
    /// Frame1 is the middle frame and shows the current mode; Frame0 and Frame2 show its neighbours
    /// in the ring.
    /// </summary>
    private string Frame(int i) => Get("ModeSelectionScreen/Frame" + i + "/Title").GetComponent<Text>()!.Value;

    /// <summary>
    /// Get finds inactive nodes too, so a hidden padlock answers false here and does not fail the
    /// lookup.
    /// </summary>
    private bool Padlock(int i) => Get("ModeSelectionScreen/Frame" + i + "/Padlock").ActiveSelf;

    private string Description => Get("ModeSelectionScreen/Description").GetComponent<Text>()!.Value;

    [Fact]
    public void Seven_turns_either_way_bring_the_ring_back_to_classic()
    {
        var modes = OpenModes();
        var seen = new List<Mode>();
        for (var i = 0; i < 7; i++)
        {
            Click("ModeSelectionScreen/Next");
            seen.Add(modes.m_currentModePtr!.m_mode);
        }

        Assert.Equal([Mode.Turbo, Mode.DailyRace, Mode.Pixel, Mode.Retro, Mode.Hardcore, Mode.ByNight, Mode.Classic], seen);
        Assert.Equal(0, GameModeController.s_selectedMode);
        for (var i = 0; i < 7; i++)
        {
            modes.CyclePrevious();
        }

        Assert.Equal(Mode.Classic, modes.m_currentModePtr!.m_mode);
        Assert.Equal(0, GameModeController.s_selectedMode);
        // One coin sound a turn: seven from the clicks forward and seven from the calls backward.
        Assert.Equal(14, Runtime.Audio.History.Count(h => h == "coin"));
    }

    [Fact]
    public void From_classic_the_previous_arrow_shows_by_night_between_hardcore_and_classic()
    {
        OpenModes();
        Click("ModeSelectionScreen/Previous");
        Assert.Equal(["Hardcore", "By Night", "Classic"], [Frame(0), Frame(1), Frame(2)]);
        // Going back from place 0 wraps round to 6, the last of the seven.
        Assert.Equal(6, GameModeController.s_selectedMode);
    }

    [Fact]
    public void At_level_6_turbo_is_playable_and_the_daily_race_says_it_needs_level_7()
    {
        m_level = 6;
        var modes = OpenModes();
        Assert.False(Padlock(1));
        Assert.Equal(Localization.GetString("MODE_DESC_CLASSIC"), Description);
        modes.CycleNext();
        Assert.False(Padlock(1));
        Assert.True(ButtonAt("ModeSelectionScreen/Select").IsInteractable());
        modes.CycleNext();
        Assert.Equal("Daily Race", Frame(1));
        Assert.True(Padlock(1));
        // At level 6 Turbo, unlocked at 4, is open while the daily race, unlocked at 7, is not;
        // the description then gives way to the level needed.
        Assert.Equal("REQUIRED LEVEL: 7", Description);
        Assert.False(ButtonAt("ModeSelectionScreen/Select").IsInteractable());

        // A locked mode is not chosen, even when its action is called.
        modes.OnModeSelection();
        Settle();
        Assert.Equal(Mode.Classic, GameState.s_gameMode);
        Assert.True(Shown("ModeSelectionScreen"));
    }

    [Fact]
    public void After_a_progression_reset_every_mode_but_classic_is_locked_again()
    {
        m_level = 40;
        var modes = OpenModes();
        var locked = new List<bool>();
        for (var i = 0; i < 7; i++)
        {
            locked.Add(Padlock(1));
            modes.CycleNext();
        }

        Assert.All(locked, Assert.False);
        m_level = 1;
        // Brings the open screen in line with the lowered level. The seven turns before it ended
        // on Classic again, so the second list starts with Classic, its only unlocked entry.
        modes.ApplyChanges();
        locked.Clear();
        for (var i = 0; i < 7; i++)
        {
            locked.Add(Padlock(1));
            modes.CycleNext();
        }

        Assert.Equal([false, true, true, true, true, true, true], locked);
    }

    [Fact]
    public void Selecting_sets_the_next_runs_mode_and_opens_the_garage_and_the_screen_reopens_where_it_was_left()
    {
        // The very level at which By Night unlocks, so the limit itself counts as reached.
        m_level = 25;
        var modes = OpenModes();
        modes.CyclePrevious();
        Assert.Equal(Mode.ByNight, modes.m_currentModePtr!.m_mode);
        PressWithKeys("ModeSelectionScreen/Select");
        Settle();
        Assert.Equal(Mode.ByNight, GameState.s_gameMode);
        Assert.True(Shown("GarageScreen"));
        // Find ignores whether a node is active, so the screen still exists here and is merely
        // switched off.
        Assert.False(Find("ModeSelectionScreen")!.ActiveSelf);

        // A new menu scene builds a new screen: opened, it restores the carousel by turning it six times.
        UIController.instance!.loadMainMenu();
        Host.Step(3);
        // Emptied so that the count below holds only the sounds of the restoring turns, six to get
        // from place 0 to 6.
        Runtime.Audio.History.Clear();
        Click("HomeScreen/Play");
        Assert.Equal(Mode.ByNight, GameModeController.s_instance!.m_currentModePtr!.m_mode);
        Assert.Equal(6, GameModeController.s_selectedMode);
        Assert.Equal(6, Runtime.Audio.History.Count(h => h == "coin"));
    }

    [Theory]
    [InlineData(0, Mode.Classic)]
    [InlineData(4, Mode.Turbo)]
    [InlineData(7, Mode.DailyRace)]
    [InlineData(8, null)]
    [InlineData(25, Mode.ByNight)]
    [InlineData(26, null)]
    public void The_mode_that_unlocks_at_a_level(int level, Mode? mode)
    {
        // Before the menu has been opened there are no modes to search, so even level 7, which
        // unlocks the daily race, gives null. Once open, only the exact unlock level answers: 25
        // gives By Night, 26 nothing.
        Assert.Null(GameModeController.GetUnlockedMode(7));
        OpenModes();
        Assert.Equal(mode, GameModeController.GetUnlockedMode(level)?.m_mode);
    }

    [Fact]
    public void A_level_that_unlocks_a_mode_rewards_it_with_the_modes_icon()
    {
        OpenModes();
        var reward = LevelRewards.ModeUnlockedAt(10);
        Assert.Equal("Pixel", reward?.Name);
        // The icons have an order of their own: Pixel stands at place 3 in the ring but has icon
        // 5.
        Assert.Same(GameModeController.s_instance!.m_modeIcons[5], reward?.Icon);
        Assert.Null(LevelRewards.ModeUnlockedAt(11));
    }
}
