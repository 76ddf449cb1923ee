/*
 * Drives the settings screen through simulated clicks and keys, then checks both what it shows and
 * what the stores hold. The constructor must leave preference and social stores open on one
 * temporary folder and installed in Services before a test opens the screen. xUnit builds a new
 * instance for each test, so players and records made in one do not reach another. Tests prepare
 * players directly on the social store, act through the screen, and read results back from the
 * nodes, PlayerProfile or the stores.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>
/// The settings' player row and list, worked with clicks and typing, on the real store and social files of a
/// data folder whose prefs.db comes from before there were several players.
/// </summary>
public sealed class ProfileSettingsTests : MenuTestBase, IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly IPreferenceStore m_store;
    private readonly LocalSocialService m_social;

    public ProfileSettingsTests()
    {
        Runtime.App.ScreenWidth = 1280;
        Runtime.App.ScreenHeight = 720;
        // The tests compare messages as English text, so the language must not depend on the
        // machine.
        Localization.s_languageOverride = "en";
        // Writes the old preferences through a store of its own, disposed before the second one
        // opens on the same folder. The tests later expect this 12.5 as the first player's record
        // and these 300 coins.
        using (var earlier = (IDisposable)PreferenceStoreFactory.Open(m_folder.Path, new Log()))
        {
            ((IPreferenceStore)earlier).SetFloat("highscore", 12.5f);
            ((IPreferenceStore)earlier).SetInt("coins", 300);
        }

        m_store = PreferenceStoreFactory.Open(m_folder.Path, new Log());
        m_social = SocialStoreFactory.Open(m_folder.Path, new Log(), "Ana");
        // The with expression replaces only the two stores; the other current services stay as
        // they were.
        Services.Use(Services.Current with { Store = m_store, Social = m_social });
    }

    /// <summary>
    /// The stores close before their folder is deleted, because an open file can block the
    /// deletion. One test has already disposed the social store itself, so that store's Dispose
    /// must bear a second call.
    /// </summary>
    void IDisposable.Dispose()
    {
        m_social.Dispose();
        (m_store as IDisposable)?.Dispose();
        m_folder.Dispose();
    }

    private ProfileSettingsController Controller => Get("SettingsScreen").GetComponent<ProfileSettingsController>()!;

    private InputField NameField => Get("SettingsScreen/Player/Name").GetComponent<InputField>()!;

    private string Message => Get("SettingsScreen/KeyMessage").GetComponent<Text>()!.Value;

    /// <summary>
    /// Delivers the whole text within one step, one code point at a time. The script is cleared
    /// afterwards, or the next step would type the text again. A field must already be editing to
    /// receive it.
    /// </summary>
    private void Type(string text)
    {
        Host.InputScript = input =>
        {
            foreach (var rune in text.EnumerateRunes())
            {
                input.AddTyped(rune.Value);
            }
        };
        Host.Step();
        Host.InputScript = null;
    }

    /// <summary>Escape as the desktop sends it: the key, and the back key with it.</summary>
    private void PressEscape()
    {
        // One step holds the key down and the next releases it, so a second call counts as a new
        // press.
        Host.InputScript = input =>
        {
            input.SetKey(Key.Escape, true);
            input.BackKeyDown = true;
        };
        Host.Step();
        Host.InputScript = input => input.SetKey(Key.Escape, false);
        Host.Step();
        Host.InputScript = null;
    }

    /// <summary>
    /// The count must match the characters to remove, such as 3 for "Ana".
    /// </summary>
    private void Erase(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Press(Key.Backspace);
        }
    }

    [Fact]
    public void The_name_is_typed_in_place_kept_in_the_social_file_and_escape_gives_up_without_leaving_the_screen()
    {
        OpenSettings();
        Assert.Equal("Ana", NameField.Value);

        Click("SettingsScreen/Player/Name");
        Assert.True(NameField.IsEditing);
        Erase(3); // Backspace is also the default back key: it must not leave
        // The outer spaces are typed on purpose: the saved name comes back without them, while the
        // inner space stays.
        Type(" Zoé 小明 ");
        Press(Key.Enter);

        Assert.True(Shown("SettingsScreen"));
        Assert.Equal("Zoé 小明", m_social.ProfileName);
        Assert.Equal("Zoé 小明", Get("SettingsScreen/Player/Name/Text").GetComponent<Text>()!.Value);
        Assert.Equal("Your name is now Zoé 小明.", Message);

        Click("SettingsScreen/Player/Name");
        Type("xyz");
        PressEscape();
        Assert.False(NameField.IsEditing);
        Assert.True(Shown("SettingsScreen"));
        // The typed "xyz" is dropped and the field shows the saved name again.
        Assert.Equal("Zoé 小明", NameField.Value);

        // The next Escape is the back key again.
        PressEscape();
        Settle(1f);
        Assert.True(Shown("HomeScreen"));

        // The next launch finds the name in the file.
        m_social.Dispose();
        // "Nobody" is a different default name, so reading back the typed one proves it came from
        // the file. The single profile below shows that renaming did not add a second player.
        using var reopened = SocialStoreFactory.Open(m_folder.Path, new Log(), "Nobody");
        Assert.Equal("Zoé 小明", reopened.ProfileName);
        Assert.Equal(["Zoé 小明"], reopened.Profiles.Select(p => p.UserName));
    }

    [Fact]
    public void A_blank_name_or_one_another_player_has_is_refused_and_the_line_says_why()
    {
        // Switching to an unknown name creates that player; switching back leaves Ana current with
        // Ben's name taken.
        m_social.SwitchProfile("Ben");
        m_social.SwitchProfile("Ana");
        OpenSettings();

        Click("SettingsScreen/Player/Name");
        Erase(3);
        Type("   ");
        Press(Key.Enter);
        Assert.True(NameField.IsEditing);
        Assert.Equal("A name cannot be empty.", Message);

        Type("Ben");
        Press(Key.Enter);
        Assert.True(NameField.IsEditing);
        Assert.Equal("Ben already plays on this computer. Choose another name.", Message);
        Assert.Equal("Ana", m_social.ProfileName);

        // A refused entry stays in the field, so "ni" typed after "Ben" gives "Benni", which is
        // free.
        Type("ni");
        Press(Key.Enter);
        Assert.Equal("Benni", m_social.ProfileName);
    }

    [Fact]
    public void A_new_player_names_themself_has_their_own_records_and_the_first_player_keeps_the_old_ones()
    {
        OpenSettings();
        Assert.Equal(12.5f, PlayerProfile.GetHighScore(Mode.Classic));

        Click("SettingsScreen/Player/SwitchPlayer");
        Assert.True(Shown("SettingsScreen/Players"));
        Assert.Equal(["Ana"], Controller.ListedPlayers);
        Click("SettingsScreen/Players/Frame/NewPlayer");
        Assert.False(Shown("SettingsScreen/Players"));
        Assert.Equal("Player 2", m_social.ProfileName);
        Assert.True(NameField.IsEditing); // the new player types their name at once, from scratch
        // Nothing is erased first: had the field kept its text, the result would be "Player 2Ben".
        Type("Ben");
        Press(Key.Enter);
        Assert.Equal("Ben", m_social.ProfileName);

        // Ben starts with no records; his own go under his own keys, coins stay the machine's.
        Assert.Equal(0f, PlayerProfile.GetHighScore(Mode.Classic));
        PlayerProfile.SetHighScore(Mode.Classic, 3f, true);
        PlayerProfile.SetHighScore(Mode.Turbo, 4f, true);
        // Reads the store directly to pin the key format: a prefix plus the profile number, with
        // "_Turbo" appended for that mode. The name is not part of the key.
        Assert.Equal(3f, m_store.GetFloat(PlayerProfile.OTHER_PLAYER_RECORDS + m_social.ProfileNumber));
        Assert.Equal(4f, m_store.GetFloat(PlayerProfile.OTHER_PLAYER_RECORDS + m_social.ProfileNumber + "_Turbo"));
        Assert.Equal(12.5f, m_store.GetFloat("highscore"));
        Assert.Equal(300, PlayerProfile.GetCoins());

        PressBack(); // back home: the best shown is Ben's
        Settle(1f);
        Host.Step(2);
        Assert.Contains("3.00", Runtime.FindObjectOfType<HighScoreDisplayController>()!.Node.GetComponentInChildren<Text>()!.Value);

        Click("HomeScreen/Settings");
        Settle(1f);
        Click("SettingsScreen/Player/SwitchPlayer");
        Assert.Equal(["Ana", "Ben"], Controller.ListedPlayers);
        Click("SettingsScreen/Players/Frame/Player0");
        Assert.Equal("Ana", m_social.ProfileName);
        Assert.Equal("Now playing: Ana", Message);
        Assert.Equal(12.5f, PlayerProfile.GetHighScore(Mode.Classic));
        // Ben's 4 in Turbo must not show up for Ana, who has no record there.
        Assert.Equal(0f, PlayerProfile.GetHighScore(Mode.Turbo));
    }

    [Fact]
    public void After_a_switch_in_the_settings_the_leaderboard_and_the_achievements_are_the_new_players()
    {
        m_social.SignIn();
        m_social.SubmitRun(LBGeneric.GetLeaderboardNameForMode(Mode.Classic), 1250);
        m_social.UnlockAchievement(Achievements.GetAndroidName("2km"));
        m_social.SwitchProfile("Ben");
        m_social.SubmitRun(LBGeneric.GetLeaderboardNameForMode(Mode.Classic), 800);
        m_social.SwitchProfile("Ana");
        // The service queues its answers, so RunPending is needed before the list passed to
        // LoadAchievements is filled.
        m_social.RunPending();
        var anas = new List<AchievementState>();
        m_social.LoadAchievements(anas.AddRange);
        m_social.RunPending();
        // Confirms that Ana does have an unlocked achievement; without it, the final check that
        // Ben sees none would prove nothing.
        Assert.Single(anas);

        OpenSettings();
        Click("SettingsScreen/Player/SwitchPlayer");
        Click("SettingsScreen/Players/Frame/Player1");
        Assert.Equal("Ben", m_social.ProfileName);
        PressBack();
        Settle(1f);

        Click("HomeScreen/Leaderboards");
        Settle();
        Host.Step(3);
        // Both players share one board, ranked by score, with 1250 shown as 12.50 Km. The switch
        // moves only the highlight colour, from Ana's row to Ben's.
        Assert.Equal([(1, "Ana", "12.50 Km"), (2, "Ben", "8.00 Km")], Get("LeaderboardScreen").GetComponent<LeaderboardScreenController>()!.Rows);
        Assert.NotEqual(LeaderboardScreenController.SELF_COLOR, Get("LeaderboardScreen/Name0").GetComponent<Text>()!.Color);
        Assert.Equal(LeaderboardScreenController.SELF_COLOR, Get("LeaderboardScreen/Name1").GetComponent<Text>()!.Color);
        Click("LeaderboardScreen/Back");
        Settle();

        Click("HomeScreen/Achievements");
        Settle();
        Host.Step(2);
        Assert.DoesNotContain(Get("AchievementsScreen").GetComponent<AchievementsScreenController>()!.Rows, r => r.Unlocked.HasValue);
    }

    [Fact]
    public void A_rename_shows_on_the_home_panel_when_the_home_screen_comes_back()
    {
        m_social.SignIn();
        m_social.SubmitRun(LBGeneric.GetLeaderboardNameForMode(Mode.Classic), 1250);
        m_social.RunPending();
        OpenSettings();
        Click("SettingsScreen/Player/Name");
        Erase(3);
        Type("Zed");
        Press(Key.Enter);
        PressBack();
        Host.StepSeconds(2f);

        var row = Get("LeaderBoardPanel/WorldEntries/Row0/Text").GetComponent<Text>()!;
        // The run was submitted while the player was still Ana, yet the row carries the new name,
        // so a rename also reaches earlier scores.
        Assert.Equal("1 - Zed - 12.50Km", row.Value);
    }

    [Fact]
    public void The_player_list_pages_through_many_players_and_the_back_key_closes_it_not_the_screen()
    {
        // With Ana this makes nine players, and P8, the last one switched to, is current. At six a
        // page, indices 0 to 5 fill the first page and 6 to 8 the second, where P8 stands.
        for (var i = 1; i <= 8; i++)
        {
            m_social.SwitchProfile("P" + i);
        }

        OpenSettings();
        Click("SettingsScreen/Player/SwitchPlayer");
        // The current player's page comes first.
        Assert.Equal(["P6", "P7", "P8"], Controller.ListedPlayers);
        Assert.True(Shown("SettingsScreen/Players/Frame/PreviousPage"));
        Assert.False(Shown("SettingsScreen/Players/Frame/NextPage"));
        Click("SettingsScreen/Players/Frame/PreviousPage");
        Assert.Equal(["Ana", "P1", "P2", "P3", "P4", "P5"], Controller.ListedPlayers);
        Assert.False(Shown("SettingsScreen/Players/Frame/PreviousPage"));
        Assert.True(Shown("SettingsScreen/Players/Frame/NextPage"));

        PressBack();
        Host.Step(2);
        Assert.False(Shown("SettingsScreen/Players"));
        Assert.True(Shown("SettingsScreen"));
        // Paging and closing the list choose nobody, so the current player is unchanged.
        Assert.Equal("P8", m_social.ProfileName);
    }
}
