/*
 * Plays the menu against the local social service and checks the home screen's leaderboard panel,
 * the service views opened from home and the credits' links. Played() first fills the service's
 * board as if in an earlier session and leaves Ana signed in; the menu is then started and stepped
 * so that fetches, score reports and the slide can run. Results are read from the scene through
 * Panel(), Rows() and RowColour(), and from the static leaderboard components. Several tests hold
 * a report or fetch at a chosen moment, so the order of their calls matters.
 */
using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>
/// The home screen's sliding leaderboard panel of the menu the game boots into, fed by the leaderboard
/// components from the local social service; the home buttons that open the service's own views; the credits'
/// link buttons.
/// </summary>
public class LeaderBoardPanelTests : SocialMenuTestBase
{
    /// <summary>
    /// Runs recorded on the mode's board (Classic unless told), "Name:value" each (value in km × 100); Ana plays on, and this machine's
    /// stored record is hers, so the board's success finds nothing to reconcile.
    /// </summary>
    private void Played(params string[] runs) => Played(Mode.Classic, runs);

    /// <summary>
    /// Submits the runs in the order given. "Ben:1250" signs Ben in and records 12.50 km for him; a
    /// run of Ana's also becomes this machine's stored record.
    /// </summary>
    private void Played(Mode mode, params string[] runs)
    {
        // As in an earlier session of the game: the service answers these at once, and this game's own queue
        // starts with its start-up, in the order the menu asks.
        var current = Runtime.Current;
        // Put back at the end of the method, so the runtime the test started with is current
        // again.
        Runtime.Current = null;
        foreach (var run in runs)
        {
            var (who, value) = (run.Split(':')[0], long.Parse(run.Split(':')[1], CultureInfo.InvariantCulture));
            m_social.SwitchProfile(who);
            m_social.SubmitRun(LBGeneric.GetLeaderboardNameForMode(mode), value);
            // The submission is carried out before the next run signs another player in.
            m_social.RunPending();
            if (who == "Ana")
            {
                PlayerProfile.SetHighScore(mode, value / 100f, true);
            }
        }

        // Ana is signed in at the end whatever the order of the runs, and even when there are
        // none.
        m_social.SwitchProfile("Ana");
        Runtime.Current = current;
    }

    /// <summary>
    /// Looked up on each call, because a test may load the menu again and must then read the panel
    /// that is in the scene now.
    /// </summary>
    private LeaderBoardPanel Panel() => Get("HomeScreen/LeaderBoardPanel").GetComponent<LeaderBoardPanel>()!;

    private float PanelX => Panel().Node.LocalPosition.X;

    /// <summary>The texts of the rows shown in that list, top first (a row not filled yet reads "").</summary>
    private List<string> Rows(string entries) =>
        Enumerable.Range(0, 3).Select(i => Get($"LeaderBoardPanel/{entries}/Row{i}"))
            .Where(n => n.ActiveSelf).Select(n => n.FindChild("Text")!.GetComponent<Text>()!.DisplayCharacters.ToString()).ToList();

    private Color RowColour(string entries, int i) => Get($"LeaderBoardPanel/{entries}/Row{i}/Text").GetComponent<Text>()!.Color;

    /// <summary>Steps for that long, and checks each physics step that the panel never goes past its place.</summary>
    private void StepWatchingTheSlide(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            Host.Step();
            // Checked after each step, so an overshoot that is corrected later still fails;
            // resting exactly on the place is allowed.
            Assert.True(PanelX <= LeaderBoardPanel.DEST_X_POSITION, "the panel went past its place: " + PanelX);
        }
    }

    [Theory]
    [InlineData(new string[0], new string[0])]
    [InlineData(new[] { "Ana:1100" }, new[] { "1 - Ana - 11.00Km" })]
    [InlineData(new[] { "Ben:1250", "Ana:1100" }, new[] { "1 - Ben - 12.50Km", "2 - Ana - 11.00Km" })]
    [InlineData(new[] { "Eve:2000", "Ben:1250", "Ana:1100", "Cy:980", "Dee:500" }, new[] { "2 - Ben - 12.50Km", "3 - Ana - 11.00Km", "4 - Cy - 9.80Km" })]
    [InlineData(new[] { "Eve:2000", "Ben:1250", "Cy:980", "Ana:500" }, new[] { "2 - Ben - 12.50Km", "3 - Cy - 9.80Km", "4 - Ana - 5.00Km" })]
    [InlineData(new[] { "Ana:1100", "Bartholomew Longname:1250" }, new[] { "1 - Bartholomew... - 12.50Km", "2 - Ana - 11.00Km" })]
    [InlineData(new[] { "Ana:1100", "<i>Zed</i>:1250" }, new[] { "1 - <i>Zed</i> - 12.50Km", "2 - Ana - 11.00Km" })]
    public void The_panel_shows_the_three_rows_around_the_player_hides_the_missing_ones_and_slides_in_to_three(string[] runs, string[] expected)
    {
        // The window is centred on Ana where it can be: third of five, she gets ranks 2 to 4. Last
        // of four, she has nobody below her, so it moves up and still shows 2 to 4. With two
        // entries the third row is hidden.
        Played(runs);
        Boot();
        // Until its rows are filled the panel waits one panel width to the left, and its toggle
        // cannot be used.
        Assert.Equal(-LeaderBoardPanel.PANEL_SIZE, PanelX);
        Assert.False(ButtonAt("LeaderBoardPanel/Toggle").Interactable);

        StepWatchingTheSlide(2f);

        if (expected.Length == 0)
        {
            // Nobody has a score: the board's fetch fails and the panel stays out of sight, unfilled, its toggle off.
            Assert.True(LBPlayerCentered.s_instance!.HasFailed());
            // Three empty strings mean the rows are still active but unwritten, unlike missing
            // entries on a filled board, which are hidden.
            Assert.Equal(["", "", ""], Rows("WorldEntries"));
            Assert.Equal(-LeaderBoardPanel.PANEL_SIZE, PanelX);
            Assert.False(ButtonAt("LeaderBoardPanel/Toggle").Interactable);
            return;
        }

        Assert.Equal(expected, Rows("WorldEntries"));
        Assert.Equal(LeaderBoardPanel.DEST_X_POSITION, PanelX);
        Assert.Equal(0f, Panel().Node.LocalPosition.Z);
        for (var i = 0; i < expected.Length; i++)
        {
            // The player's row is found by name, since her rank and so her row differ from case to
            // case.
            var self = expected[i].Contains(" - Ana - ", StringComparison.Ordinal);
            Assert.Equal(self ? LeaderboardScreenController.SELF_COLOR : Color.White, RowColour("WorldEntries", i));
        }
    }

    [Fact]
    public void The_panel_fills_once_and_the_next_menu_brings_the_new_board()
    {
        Played("Ben:1250", "Ana:1100");
        Boot();
        Host.StepSeconds(2f);
        Assert.Equal(["1 - Ben - 12.50Km", "2 - Ana - 11.00Km"], Rows("WorldEntries"));

        // Adds Cy's run to the board while the menu is open. No run of Ana's is given, so her
        // stored record stays as it was.
        Played("Cy:3000");
        LBManager.RefreshLeaderBoards(0);
        Host.StepSeconds(2f);
        // The component already holds all three scores, which shows that the unchanged rows below
        // come from the panel and not from a missing fetch.
        Assert.Equal(3, LBPlayerCentered.s_instance!.GetScores().Count);
        Assert.Equal(["1 - Ben - 12.50Km", "2 - Ana - 11.00Km"], Rows("WorldEntries"));

        // A reloaded menu starts with an unfilled panel, which takes the board as it is now.
        UIController.instance!.loadMainMenu();
        Host.StepSeconds(2f);
        Assert.Equal(["1 - Cy - 30.00Km", "2 - Ben - 12.50Km", "3 - Ana - 11.00Km"], Rows("WorldEntries"));
        Assert.Equal(LeaderBoardPanel.DEST_X_POSITION, PanelX);
    }

    [Fact]
    public void After_another_player_takes_over_the_panel_fills_again_around_them()
    {
        // Hardcore: no high-score reconciliation comes between (it is Classic's).
        Played(Mode.Hardcore, "Ben:1250", "Ana:1100", "Cy:400");
        Launch(mode: Mode.Hardcore);
        Host.StepSeconds(2f);
        Assert.Equal(["1 - Ben - 12.50Km", "2 - Ana - 11.00Km", "3 - Cy - 4.00Km"], Rows("WorldEntries"));
        Assert.Equal(LeaderboardScreenController.SELF_COLOR, RowColour("WorldEntries", 1));

        // The leaderboard screen's player switcher: Ana, Ben, Cy in turn; Cy is the next but one.
        Click("HomeScreen/Leaderboards");
        Settle();
        Click("LeaderboardScreen/NextProfile");
        Click("LeaderboardScreen/NextProfile");
        Assert.Equal("Cy", m_social.LocalUserName);
        PressBack();
        Settle();
        // Long enough for the board to be fetched for the new player and the panel to slide in
        // again, still without overshooting.
        StepWatchingTheSlide(5f);

        Assert.Equal(["1 - Ben - 12.50Km", "2 - Ana - 11.00Km", "3 - Cy - 4.00Km"], Rows("WorldEntries"));
        // The row texts are the same as before the switch, so the colour moving from the second
        // row to the third is what proves the refill.
        Assert.Equal([Color.White, Color.White, LeaderboardScreenController.SELF_COLOR], Enumerable.Range(0, 3).Select(i => RowColour("WorldEntries", i)));
        Assert.Equal(LeaderBoardPanel.DEST_X_POSITION, PanelX);
    }

    [Fact]
    public void A_mode_nobody_has_played_leaves_the_panel_out_of_sight_without_the_last_modes_friends()
    {
        Played("Ben:1250", "Ana:1100");
        Boot();
        Host.StepSeconds(2f);
        Assert.True(ButtonAt("LeaderBoardPanel/Toggle").Interactable);

        // As the carousel's Select does; then back to the menu.
        GameState.SetGameMode(Mode.Hardcore);
        LBManager.RefreshLeaderBoards(0);
        Host.StepSeconds(1f);
        UIController.instance!.loadMainMenu();
        Host.StepSeconds(2f);

        Assert.True(LBPlayerCentered.s_instance!.HasFailed());
        // The friends' fetch succeeds with nothing in it. That alone must not bring the panel in
        // or enable its toggle, and the names from Classic must not be left in the rows.
        Assert.True(LBFriends.s_instance!.HasSucceeded());
        Assert.Equal(-LeaderBoardPanel.PANEL_SIZE, PanelX);
        Assert.False(ButtonAt("LeaderBoardPanel/Toggle").Interactable);
        Assert.DoesNotContain(Rows("FriendsEntries"), r => r.Length > 0);
    }

    [Fact]
    public void While_the_players_record_is_being_reported_the_panel_waits_and_then_shows_the_board_with_it()
    {
        // This machine's stored Classic record (15.00 km) is better than the one the service holds for Ana.
        Played("Ben:1250", "Ana:1100");
        // Comes after Played(), which has just stored 11.00 for Ana and would otherwise overwrite
        // this record.
        PlayerProfile.SetHighScore(Mode.Classic, 15f, true);
        Boot();

        // The board answers with 11.00 first; the reconciliation then reports 15.00 and the board is read again.
        for (var i = 0; i < 60 * 6; i++)
        {
            Host.Step();
            // Checked on every one of the 360 frames, since the outdated 11.00 would show only
            // briefly before the second reading.
            Assert.DoesNotContain(Rows("WorldEntries"), r => r.Contains("11.00", StringComparison.Ordinal));
        }

        Assert.Equal(["1 - Ana - 15.00Km", "2 - Ben - 12.50Km"], Rows("WorldEntries"));
        Assert.Equal(LeaderboardScreenController.SELF_COLOR, RowColour("WorldEntries", 0));
    }

    [Fact]
    public void A_score_report_still_in_flight_when_the_home_screen_comes_back_keeps_the_panel_empty_until_the_board_has_it()
    {
        // The menu opens on the garage (as from the game-over screen's Garage button): the home panel does not step.
        Played("Ben:1250", "Ana:1100");
        Launch();
        // Set before the first frames are stepped, so the menu reads it on its way in and opens on
        // the garage.
        UIController.s_shouldProceedToGarage = true;
        Host.StepSeconds(1f);
        Assert.False(Get("HomeScreen").ActiveSelf);
        LBManager.RefreshLeaderBoards(0);
        Host.StepSeconds(1f);
        // The component already has a complete board with the old score, so from here only the
        // report in flight can keep the panel from filling.
        Assert.True(LBPlayerCentered.s_instance!.HasSucceeded());

        // A record goes out, and before the service answers the player is back home.
        PlayerProfile.SetHighScore(Mode.Classic, 20f, true);
        CloudScoreSync.ReportScore(Mode.Classic, 20f);
        // Called with the garage already open, this leads back to the home screen.
        UIController.instance!.ProceedToGarage();
        // One frame as long as a physics step, so the panel steps before the service answers in that frame.
        var frame = Host.FrameTime;
        // Restored right after the single step, so the later StepSeconds runs at the usual frame
        // length.
        Host.FrameTime = Runtime.Time.FixedDeltaTime;
        Host.Step();
        Host.FrameTime = frame;
        Assert.Equal(["", "", ""], Rows("WorldEntries"));
        Assert.Equal(-LeaderBoardPanel.PANEL_SIZE, PanelX);

        // By now the report is answered and the board read again, so the first rows the panel
        // shows already have 20.00 on top.
        Host.StepSeconds(5f);
        Assert.Equal(["1 - Ana - 20.00Km", "2 - Ben - 12.50Km"], Rows("WorldEntries"));
    }

    [Fact]
    public void The_toggle_switches_between_the_world_rows_and_the_friends_top_three_with_their_icons()
    {
        // Four players make the two lists differ: the world rows are centred on Ana, third, and
        // leave out Dee, while the friends' rows start from the top and leave out Cy.
        Played("Dee:2000", "Ben:1250", "Ana:1100", "Cy:980");
        Boot();
        Host.StepSeconds(2f);
        var panel = Panel();
        Assert.True(ButtonAt("LeaderBoardPanel/Toggle").Interactable);
        Assert.Equal(["2 - Ben - 12.50Km", "3 - Ana - 11.00Km", "4 - Cy - 9.80Km"], Rows("WorldEntries"));
        Assert.False(Get("LeaderBoardPanel/FriendsEntries").ActiveSelf);
        // World icon first, friends icon second; exactly one of them is on at a time.
        Assert.Equal((true, false), (panel.m_worldIconRef!.Enabled, panel.m_friendIconRef!.Enabled));

        Click("LeaderBoardPanel/Toggle");
        Assert.Equal(LeaderBoardPanel.RankingType.FRIENDS, panel.m_type);
        Assert.Equal(["1 - Dee - 20.00Km", "2 - Ben - 12.50Km", "3 - Ana - 11.00Km"], Rows("FriendsEntries"));
        Assert.False(Get("LeaderBoardPanel/WorldEntries").ActiveSelf);
        Assert.Equal((false, true), (panel.m_worldIconRef.Enabled, panel.m_friendIconRef.Enabled));
        Assert.Equal(LeaderboardScreenController.SELF_COLOR, RowColour("FriendsEntries", 2));

        Click("LeaderBoardPanel/Toggle");
        Assert.Equal(LeaderBoardPanel.RankingType.WORLD, panel.m_type);
        Assert.True(Get("LeaderBoardPanel/WorldEntries").ActiveSelf);
        Assert.False(Get("LeaderBoardPanel/FriendsEntries").ActiveSelf);
        Assert.Equal((true, false), (panel.m_worldIconRef.Enabled, panel.m_friendIconRef.Enabled));
    }

    [Fact]
    public void A_run_played_from_the_menu_shows_in_the_panel_when_the_player_comes_back_home()
    {
        // Ana has no run yet, so the board opens with Ben alone and any row of hers later must
        // come from the run played here.
        Played("Ben:9000");
        LaunchToHome();
        Host.StepSeconds(2f);
        Assert.Equal(["1 - Ben - 90.00Km"], Rows("WorldEntries"));

        Click("HomeScreen/Play");
        Settle();
        Click("ModeSelectionScreen/Select");
        Settle();
        Click("GarageScreen/Start");
        Assert.True(Host.StepUntil(() => Find("Loading/Play") is { ActiveInHierarchy: true }, 600));
        Click("Loading/Play");
        PlayRunToItsEnd();
        Assert.True(Host.StepUntil(() => Shown("GameOverInterScreen"), 600));
        // Continue may have to be pressed several times before the game over screen opens; the
        // limit of 12 ends the loop if it does not.
        for (var i = 0; i < 12 && !Find("GameOverScreen")!.ActiveSelf; i++)
        {
            Click("GameOverInterScreen/Continue");
        }

        Settle();
        Click("GameOverScreen/Menu");
        Host.StepSeconds(5f);

        // The length of the run is not fixed, so the expected row is worked out from the stored
        // record. Rank 2 holds as long as the run is shorter than Ben's 90 km.
        var km = PlayerProfile.GetHighScore(Mode.Classic);
        Assert.True(km > 0f);
        var ana = "2 - Ana - " + LBManager.FormatKm(CloudScoreSync.ToServiceValue(km)) + "Km";
        Assert.Equal(["1 - Ben - 90.00Km", ana], Rows("WorldEntries"));
        Assert.Equal(LeaderboardScreenController.SELF_COLOR, RowColour("WorldEntries", 1));
        Assert.Equal(LeaderBoardPanel.DEST_X_POSITION, PanelX);
    }

    // A profile as a remote service gives it: its picture may come a few frames after the profile.
    private sealed class RemoteProfile(string id, string name) : IUserProfile
    {
        public string Id => id;

        public string UserName => name;

        public bool IsFriend => true;

        /// <summary>
        /// Settable, so a test can hand the row its profile first and the picture some frames
        /// later.
        /// </summary>
        public Sprite? Picture { get; set; }
    }

    /// <summary>
    /// Paints 63 black pixels and one of the given colour. Black therefore gives the placeholder,
    /// and any other colour a picture that differs from it in a single pixel.
    /// </summary>
    private static Sprite Picture(Color colour)
    {
        var texture = new Texture(8, 8, "face");
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                texture.SetPixel(x, y, x == 3 && y == 3 ? colour : Color.Black);
            }
        }

        return Sprite.Whole(texture);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rows_picture_shows_once_it_comes_and_a_black_placeholder_keeps_the_default(bool placeholder)
    {
        Played("Ben:1250", "Ana:1100");
        Boot();
        Host.StepSeconds(2f);
        var row = Get("LeaderBoardPanel/WorldEntries/Row0").GetComponent<LeaderBoardRow>()!;
        var image = row.m_imageRef!;
        // The sprite the row shows before it has a picture, kept to tell later whether it was
        // replaced.
        var standIn = image.Sprite;
        Assert.NotNull(standIn);

        var profile = new RemoteProfile("7", "Zoe");
        // The profile has no picture yet, so the row must show its text and keep the default image
        // while it waits.
        row.SetScore(new ServiceScore("Classic", 4200, 1, "7", s_today), profile);
        Host.Step(3);
        Assert.Same(standIn, image.Sprite);
        Assert.False(row.m_imageLoaded);

        var picture = Picture(placeholder ? Color.Black : Color.FromHex(0xE8553A));
        profile.Picture = picture;
        Host.Step();
        // True in both cases: a black placeholder also ends the wait, and only the sprite tells
        // the two apart.
        Assert.True(row.m_imageLoaded);
        Assert.Same(placeholder ? standIn : picture, image.Sprite);
        Assert.Equal("1 - Zoe - 42.00Km", row.m_rankingTextRef!.Value);
    }

    [Theory]
    [InlineData("ShowLikeUI", "LeaderboardScreen")]
    [InlineData("ShowAchievements", "AchievementsScreen")]
    public void The_screen_controller_opens_the_services_own_view_over_home_and_a_second_call_keeps_it_open(string method, string view)
    {
        LaunchToHome();
        // Found by name so that one theory covers both methods. GetMethod without flags finds only
        // public methods, so making one of them private would fail here.
        var open = typeof(UIController).GetMethod(method)!;
        open.Invoke(UIController.instance, null);
        Settle();
        Assert.True(Shown(view));
        Assert.False(Find("HomeScreen")!.ActiveSelf);

        // Repeated while the view is open: a method that toggled the view would close it here and
        // bring home back.
        open.Invoke(UIController.instance, null);
        Settle();
        Assert.True(Shown(view));
        Assert.False(Find("HomeScreen")!.ActiveSelf);

        PressBack();
        Settle();
        Assert.True(Shown("HomeScreen"));
        Assert.False(Find(view)!.ActiveSelf);
    }

    /// <summary>
    /// Stands in for the platform's browser and records the addresses in the order they are opened.
    /// </summary>
    private sealed class Browser : IPlatformHooks
    {
        public List<Uri> Opened { get; } = new();

        public void OpenUrl(Uri address) => Opened.Add(address);
    }

    [Theory]
    [InlineData("https://example.org/mirovel", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData(null, false)]
    public void A_link_button_of_the_credits_shows_only_with_an_address_the_browser_would_be_given(string? address, bool shown)
    {
        var browser = new Browser();
        Runtime.App.Hooks = browser;
        var links = new Dictionary<string, string>();
        // A null address leaves both settings out altogether, which is a different case from
        // settings that hold blank text.
        if (address != null)
        {
            links[FacebookPage.SETTING] = address;
            links[CreditsScreen.WEBSITE_SETTING] = address;
        }

        // The copy changes only the web addresses, and it is in place before the menu is launched.
        Services.Use(Services.Current with { Settings = Services.Settings with { WebAddresses = links } });
        LaunchToHome();
        Click("HomeScreen/Credits");
        Settle();
        Assert.True(Shown("CreditsScreen"));

        foreach (var link in new[] { "CreditsScreen/Website", "CreditsScreen/SocialPage" })
        {
            // A button that is not in the scene and one that is inactive both count as not shown.
            Assert.Equal(shown, Find(link) is { ActiveInHierarchy: true });
            if (shown)
            {
                Click(link);
            }
        }

        // Both buttons were given the same address, so two clicks open it twice. Where they are
        // hidden nothing may have been opened, and the address is not parsed.
        Assert.Equal(shown ? [new Uri(address!), new Uri(address!)] : [], browser.Opened);
    }
}
