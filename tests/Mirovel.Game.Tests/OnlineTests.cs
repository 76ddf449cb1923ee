/*
 * Drives the sign-in, leaderboard, rival and score-sync code against an in-memory social service,
 * with no network. The constructor puts that service and a hand-made clock into Services and takes
 * a first host step; the tests then act through static classes such as Authentication, LBManager
 * and CloudScoreSync. The in-memory service answers a request on a later step, not inside the
 * call, so a test has to step m_host between asking and asserting. Distances come in two units:
 * kilometres as floats in the game and whole hundredths of a kilometre on the boards, so 5 km is
 * 500.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>Sign-in, the leaderboard fetches, the rivals of a run and the score sync, over the local service.</summary>
public class OnlineTests : GameTest
{
    private readonly HeadlessHost m_host = new(1f / 60f, 5);
    private readonly ManualClock m_clock = new(new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc));
    private readonly LocalSocialService m_social;

    /// <summary>
    /// The service takes the clock, so both go into Services together and share one time. This
    /// happens before the first step, so that nothing run by the host sees another service.
    /// </summary>
    public OnlineTests()
    {
        m_social = LocalSocialService.InMemory("Ana", m_clock, Log);
        Services.Use(Services.Current with { Social = m_social, Clock = m_clock });
        BWDebug.m_enabled = true;
        m_host.Step();
    }

    private sealed class Listener : IAuthListener
    {
        public List<bool> Heard { get; } = new();

        public void OnAuthenticationResult(bool success) => Heard.Add(success);
    }

    // Sign-in ---------------------------------------------------------------------------------------------

    [Fact]
    public void Sign_in_sends_one_request_tells_the_listeners_and_a_second_call_while_waiting_does_nothing()
    {
        // The listener is registered before the request. The two calls in a row leave one pending
        // request, because the second finds the first still unanswered; the answer arrives with
        // the next step.
        var listener = new Listener();
        Authentication.RegisterListener(listener);
        Authentication.Authenticate();
        Authentication.Authenticate();
        Assert.True(Authentication.isWorking());
        Assert.Equal(1, m_social.PendingCount);
        m_host.Step();
        Assert.Equal(Authentication.state.SUCCESS, Authentication.s_status);
        Assert.Equal([true], listener.Heard);

        // Signed in already: no request, even long after.
        m_host.StepSeconds(40f);
        Authentication.Authenticate();
        Assert.Equal(0, m_social.PendingCount);
        // The second true is heard with no step in between: a call made while signed in reports
        // success to the listeners at once instead of asking the service.
        Assert.Equal([true, true], listener.Heard);
    }

    /// <summary>
    /// The window is closed at its far end: exactly 30 seconds after the last request is still
    /// refused, 31 is let through. A refused call leaves the status at FAILED, so the request count
    /// and the log line are what tell the two cases apart.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(30f, false)]
    [InlineData(31f, true)]
    [InlineData(300f, true)]
    public void A_new_request_waits_thirty_seconds_after_the_last_and_one_inside_the_window_is_refused(float after, bool sent)
    {
        // This service answers inside SignIn, so the status is already FAILED when Authenticate
        // returns and no step is needed before the asserts.
        var service = new FailingSignIn();
        Services.Use(Services.Current with { Social = service });
        m_host.StepSeconds(45f); // the first request is sent whenever it comes
        Authentication.Authenticate();
        Assert.Equal(1, service.Requests);
        Assert.Equal(Authentication.state.FAILED, Authentication.s_status);

        m_host.StepSeconds(after);
        Authentication.Authenticate();
        Assert.Equal(sent ? 2 : 1, service.Requests);
        Assert.Equal(Authentication.state.FAILED, Authentication.s_status);
        Assert.Equal(!sent, LogLines.Lines.Any(l => l.Message.StartsWith("Authentication::Authenticate: cooldown not over: ")));
    }

    /// <summary>
    /// Counts the sign-in requests and refuses them on the spot. The remaining calls are handed to
    /// a NullSocialService, so only the sign-in path behaves specially here.
    /// </summary>
    private sealed class FailingSignIn : ISocialService
    {
        private readonly NullSocialService m_null = new();

        public int Requests { get; private set; }

        public bool IsSignedIn => false;

        public string LocalUserId => "";

        public string LocalUserName => "";

        public void SignIn(Action<bool>? done = null)
        {
            Requests++;
            done?.Invoke(false);
        }

        public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => m_null.ReportScore(leaderboardId, score, done);

        public void SubmitRun(string leaderboardId, long score, Action<bool>? done = null) => m_null.SubmitRun(leaderboardId, score, done);

        public void UnlockAchievement(string achievementId, Action<bool>? done = null) => m_null.UnlockAchievement(achievementId, done);

        public void LoadScores(LeaderboardQuery query, Action<bool> done) => m_null.LoadScores(query, done);

        public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<IUserProfile>> done) => m_null.LoadUsers(userIds, done);

        public void LoadAchievements(Action<IReadOnlyList<AchievementState>> done) => m_null.LoadAchievements(done);
    }

    // Leaderboards ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(Mode.Classic, "lb-classic")]
    [InlineData(Mode.Hardcore, "lb-hardcore")]
    [InlineData(Mode.Turbo, "Turbo")] // no identifier in the settings: the mode's name
    [InlineData(Mode.Pixel, "Pixel")] // never has one, even when the settings name it
    public void Each_mode_has_its_leaderboard_identifier(Mode mode, string id)
    {
        // Turbo is left out of the dictionary and Pixel is put in on purpose: Turbo shows the
        // fallback to the mode's name, while Pixel must give "Pixel" and not "lb-pixel".
        Services.Use(Services.Current with
        {
            Settings = new GameSettings
            {
                LeaderboardIds = new Dictionary<string, string> { ["Classic"] = "lb-classic", ["Hardcore"] = "lb-hardcore", ["Pixel"] = "lb-pixel" },
            },
        });
        Assert.Equal(id, LBGeneric.GetLeaderboardNameForMode(mode));
    }

    /// <summary>
    /// One step after the request is enough for the in-memory service to deliver its answer.
    /// </summary>
    private void SignIn()
    {
        Authentication.Authenticate();
        m_host.Step();
    }

    /// <summary>
    /// Leaves the given player as the local one, so the last call decides whose scores the later
    /// fetches are centred on. The board is the plain mode name, which is what a mode without an
    /// identifier in the settings uses.
    /// </summary>
    private void Score(string who, long value)
    {
        m_social.SwitchProfile(who);
        m_social.SubmitRun("Classic", value);
        m_host.Step();
    }

    [Fact]
    public void A_refresh_waits_its_delay_then_fetches_the_players_around_the_local_one_and_then_the_friends()
    {
        SignIn();
        Score("Ben", 900);
        Score("Cy", 700);
        Score("Dee", 300);
        // Ana comes last so that she is the local player again when the boards are fetched. Her
        // 500 is the same distance as the 5 km high score set next.
        Score("Ana", 500);
        PlayerProfile.SetHighScore(Mode.Classic, 5f, true); // in step with the board: no sync follows
        LBManager.InitLeaderBoards();
        LBManager.RefreshLeaderBoards(3);
        var centred = LBPlayerCentered.GetInstance();
        Assert.Equal(LBGeneric.state.WAITING_FOR_DELAY, centred.m_status);
        // 2.9 seconds is just short of the three-second delay and the 0.3 after it goes past. The
        // four single steps that follow leave room for the centred answer, then for the friends'
        // request and its answer.
        m_host.StepSeconds(2.9f);
        Assert.Equal(LBGeneric.state.WAITING_FOR_DELAY, centred.m_status);
        m_host.StepSeconds(0.3f);
        m_host.Step(4);

        Assert.True(centred.HasSucceeded());
        // The board holds 900, 700, 500 and 300; the centred fetch returns the local 500 with one
        // neighbour on either side, best first.
        Assert.Equal([700L, 500L, 300L], centred.GetScores().Select(s => s.Value));
        Assert.Equal("Cy", centred.GetUserProfile(centred.GetScores()[0].UserId)?.UserName);
        var friends = LBFriends.GetInstance();
        Assert.True(friends.HasSucceeded());
        Assert.Equal(4, friends.GetScores().Count);
        Assert.Equal("unset", friends.m_name);

        // Both fetches fed the rivals, and the list is sorted; the player is never their own rival.
        var values = LBIngameChallenger.s_challengerList.Select(c => c.score.Value).ToList();
        Assert.Equal(values.Order(), values);
        // 900 is outside the centred fetch, so it can only have reached the rivals through the
        // friends' scores.
        Assert.Contains(900L, values);
        Assert.DoesNotContain(LBIngameChallenger.s_challengerList, c => c.profile.UserName == "Ana");
    }

    [Fact]
    public void A_board_with_no_score_fails_and_the_friends_fall_back_to_made_up_rivals_up_to_the_record()
    {
        SignIn();
        // The record sets the reach of the made-up rivals: 5 km is 500, and five rivals spread
        // evenly up to it stand 100 apart.
        PlayerProfile.SetHighScore(Mode.Classic, 5f, true);
        LBManager.RefreshLeaderBoards(0);
        m_host.Step(3);
        Assert.True(LBPlayerCentered.GetInstance().HasFailed());
        Assert.Contains(LogLines.Lines, l => l.Message == "LB LBPlayerCentered did not receive players highscores");

        LBFriends.GetInstance().StartRefreshFlow(0);
        m_host.Step(2);
        Assert.True(LBFriends.GetInstance().HasFailed());
        Assert.Equal([100L, 200L, 300L, 400L, 500L], LBIngameChallenger.s_challengerList.Select(c => c.score.Value));
        Assert.All(LBIngameChallenger.s_challengerList, c => Assert.Contains(c.profile.UserName, LBIngameChallenger.s_challengerNames));
    }

    // Rivals ----------------------------------------------------------------------------------------------

    private void SetRunScore(float km)
    {
        // Creates the score component only when none is alive, so a test can call this repeatedly
        // and keep moving the same node.
        if (!ScoreCompute.s_instance.IsAlive())
        {
            new Node(m_host.Runtime, "Bus").AddComponent<ScoreCompute>();
            m_host.Step();
        }

        var node = ScoreCompute.s_instance!.Node;
        // Turns kilometres into a position, at 300 units a kilometre from the start: 2 km is
        // 600.01 units on. The extra hundredth of a unit keeps float rounding from leaving the
        // score just below the mark. No step follows, so a caller that needs components to react
        // must step the host itself.
        node.Position = node.Position with { Z = ScoreCompute.s_instance.m_startZpos + km * 300f + 0.01f };
    }

    /// <summary>
    /// The value is in hundredths of a kilometre, as on the boards: 300 is a rival at 3 km.
    /// </summary>
    private static InGameChallenger Rival(string name, long value) =>
        new(new LocalScore { m_score = value }, new LocalUserProfile { m_name = name });

    [Fact]
    public void Rivals_stay_sorted_with_equal_values_in_order_of_arrival_and_the_next_is_strictly_ahead_of_the_run()
    {
        // Added out of order, with two equal values, so that both the sorting and the order of
        // ties show in the result.
        foreach (var (name, value) in new[] { ("c", 300L), ("a", 100L), ("b1", 200L), ("b2", 200L) })
        {
            LBIngameChallenger.AddChallenger(Rival(name, value));
        }

        Assert.Equal(["a", "b1", "b2", "c"], LBIngameChallenger.s_challengerList.Select(c => c.profile.UserName));
        Assert.True(LBIngameChallenger.HasNewData());
        SetRunScore(2f);
        // At 2 km the rivals at 200 are level with the run, not ahead, so the answer is 300.
        // Asking for the next rival also clears the new-data flag; at 3 km nobody is strictly
        // ahead and the answer is null.
        Assert.Equal("c", LBIngameChallenger.GetNextChallenger()?.profile.UserName);
        Assert.False(LBIngameChallenger.HasNewData());
        SetRunScore(3f);
        Assert.Null(LBIngameChallenger.GetNextChallenger());
    }

    /// <summary>
    /// The top is the larger of the score and 2 km, and rival i of n stands at i × top / n. For 1
    /// km and four rivals the top is 200, giving 50, 100, 150, 200; for 10 km it is 1000, giving
    /// 250 and its multiples.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, new long[] { 50, 100, 150, 200 })]
    [InlineData(10f, 4, new long[] { 250, 500, 750, 1000 })]
    [InlineData(0f, 2, new long[] { 100, 200 })]
    public void Made_up_rivals_are_spread_evenly_up_to_the_larger_of_the_score_and_two_km(float max, int count, long[] values)
    {
        LBIngameChallenger.AddLocalChallengers(max, count);
        Assert.Equal(values, LBIngameChallenger.s_challengerList.Select(c => c.score.Value));
        Assert.All(LBIngameChallenger.s_challengerList, c => Assert.Equal(99999, c.score.Rank));
    }

    /// <summary>
    /// Builds the rival line by hand. The references are set in the initializer, before the
    /// component is added, so they are in place when it first runs. The name sits on the UI node
    /// itself and the score and picture on its children, so switching that node off hides the whole
    /// line.
    /// </summary>
    private Challenger Display()
    {
        var node = new Node(m_host.Runtime, "Challenger");
        var ui = new Node(m_host.Runtime, "UI", node);
        var display = node.AddComponent(new Challenger
        {
            m_challengerUIRef = ui,
            m_challengerNameRef = ui.AddComponent<Text>(),
            m_challengerScoreRef = new Node(m_host.Runtime, "Score", ui).AddComponent<Text>(),
            m_challengerImageRef = new Node(m_host.Runtime, "Picture", ui).AddComponent<Image>(),
        });
        m_host.Step();
        return display;
    }

    [Theory]
    [InlineData(0.70f, "Amadou")] // 0.20 ahead of the first: stays
    [InlineData(0.71f, "Babacar")] // 0.21 ahead: the next one
    public void The_rival_line_moves_on_once_the_rival_is_passed_by_more_than_two_hundred_metres(float km, string shown)
    {
        SetRunScore(0f);
        var display = Display();
        // With no rival in the list the line stays hidden; the first step after one is added shows
        // it.
        Assert.False(display.m_challengerUIRef!.ActiveSelf);
        LBIngameChallenger.AddChallenger(Rival("Amadou", 50));
        LBIngameChallenger.AddChallenger(Rival("Babacar", 300));
        m_host.Step();
        Assert.True(display.m_challengerUIRef.ActiveSelf);
        Assert.Equal("Amadou", display.m_challengerNameRef!.Value);
        Assert.Equal(("0.50Km", display.m_colorLose), (display.m_challengerScoreRef!.Value, display.m_challengerScoreRef.Color));

        SetRunScore(km);
        m_host.Step(2);
        Assert.Equal(shown, display.m_challengerNameRef.Value);
    }

    [Fact]
    public void Past_the_last_rival_the_line_keeps_the_distance_ahead_of_it_in_the_win_colour()
    {
        SetRunScore(0f);
        var display = Display();
        LBIngameChallenger.AddChallenger(Rival("Astou", 100));
        m_host.Step();
        // Half a kilometre past the rival at 1 km is over the 0.20 limit, so the display looks for
        // a successor. It finds none, stops searching and keeps Astou on show.
        SetRunScore(1.5f);
        m_host.Step(3);
        Assert.Equal("Astou", display.m_challengerNameRef!.Value);
        Assert.Equal(("0.50Km", display.m_colorWin), (display.m_challengerScoreRef!.Value, display.m_challengerScoreRef.Color));
        Assert.True(display.m_stopSearchingNewChallenger);
        Assert.Contains(LogLines.Lines, l => l.Message == "No challenger returned, stop looking for new challengers :(");
    }

    // Score sync ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(7.999f, 799)]
    [InlineData(12.349f, 1234)]
    [InlineData(0.29f, 29)]
    [InlineData(12.34f, 1234)]
    public void Scores_go_to_the_service_as_hundredths_of_a_km_rounded_down(float km, long value) =>
        Assert.Equal(value, CloudScoreSync.ToServiceValue(km));

    [Theory]
    [InlineData(10.00f, 10.01f, 10.00f, 0)] // within a hundredth: equal
    [InlineData(10.05f, 10.00f, 10.05f, 1005)] // local higher: reported
    [InlineData(9.00f, 12.50f, 12.50f, 1250)] // remote higher: stored, and so reported
    public void The_reconciliation_brings_both_high_scores_to_the_higher(float local, float remote, float stored, long reported)
    {
        SignIn();
        PlayerProfile.SetHighScore(Mode.Classic, local, true);
        // Called for its effect, not its result: the instance has to exist before the sync is
        // requested, and the steps below then let it work the request off.
        CloudScoreSync.GetInstance();
        CloudScoreSync.SyncHighScore(remote);
        m_host.Step(3);
        Assert.False(CloudScoreSync.s_needScoreSync);
        Assert.Equal(stored, PlayerProfile.GetHighScore(Mode.Classic));
        var query = new LeaderboardQuery { Id = "Classic" };
        // LoadScores fills the query object in place, so it is read only after the step that
        // delivers the answer. A player without a score leaves LocalUserScore null, which the
        // assert reads as 0: nothing was reported.
        m_social.LoadScores(query, _ => { });
        m_host.Step();
        Assert.Equal(reported, query.LocalUserScore?.Value ?? 0);
    }

    [Fact]
    public void A_score_report_keeps_the_panel_from_filling_until_the_service_answered_then_refreshes_after_three_seconds()
    {
        SignIn();
        // The dirty flag goes up within this call and comes down with the service's answer one
        // step later. That same answer starts the delayed refresh, so the fetch reads a board that
        // already holds the 4.2 km as 420.
        CloudScoreSync.ReportScore(Mode.Classic, 4.2f);
        Assert.True(LBManager.s_leaderboardsDirty);
        m_host.Step();
        Assert.False(LBManager.s_leaderboardsDirty);
        Assert.Equal(LBGeneric.state.WAITING_FOR_DELAY, LBPlayerCentered.GetInstance().m_status);
        m_host.StepSeconds(3.2f);
        Assert.True(LBPlayerCentered.GetInstance().HasSucceeded());
        Assert.Equal(420L, LBPlayerCentered.GetInstance().GetScores().Single().Value);
    }
}
