using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>
/// Two players of one machine play whole headless runs in two modes over a week; the leaderboards the game
/// reads back, and the rival the in-run record message names, must agree with the runs as they were played.
/// </summary>
public class SocialWeekTests : IDisposable
{
    // Monday 21 December 2026, 09:00 UTC.
    private static readonly DateTime s_monday = new(2026, 12, 21, 9, 0, 0, DateTimeKind.Utc);

    private readonly ManualClock m_clock = new(s_monday);
    private readonly LocalSocialService m_social;
    // The machine's one store: every player's records are in it, each under their own keys.
    private readonly MemoryPreferenceStore m_store = new();
    private readonly List<(string Who, Mode Mode, DateTime When, long Value)> m_played = new();

    public SocialWeekTests()
    {
        m_social = LocalSocialService.InMemory("Ana", m_clock);
    }

    public void Dispose()
    {
        m_social.Dispose();
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }

    private HeadlessRun Start(string who, Mode mode, int seed)
    {
        m_social.SwitchProfile(who);
        var store = m_store;
        var run = new HeadlessRun(mode, engineSeed: seed, day: m_clock.UtcNow, services: new GameServices
        {
            Store = store,
            Social = m_social,
            Clock = m_clock,
            Analytics = new MemoryAnalytics(),
        });
        // As the menu does at start-up and when a mode is chosen.
        Authentication.Authenticate();
        LBManager.InitLeaderBoards();
        LBManager.RefreshLeaderBoards(0);
        return run;
    }

    private void Play(string who, Mode mode, int dayOffset, int seed)
    {
        m_clock.UtcNow = s_monday.AddDays(dayOffset);
        var run = Start(who, mode, seed);
        var frame = 0;
        run.Host.InputScript = input => input.Acceleration = new System.Numerics.Vector3(0.4f * MathF.Sin(frame++ * 0.011f + seed), 0f, 0f);
        Assert.True(run.PlayToTheEnd(60 * 60 * 30), "the run never ended");
        run.Host.StepSeconds(2.5f);
        var km = (float)((MemoryAnalytics)run.Services.Analytics).Events.Single(e => e.Name == "GameOver").Values["score"];
        run.Host.Step(5); // the service's answers
        m_played.Add((who, mode, m_clock.UtcNow, (long)Math.Floor((decimal)km * 100m)));
    }

    // The board as it must be: each player's best in the scope, best first, equal bests sharing a rank.
    private List<(string Who, long Value, int Rank)> Expected(Mode mode, LeaderboardTimeScope scope)
    {
        var since = LocalSocialService.ScopeStart(scope, m_clock.UtcNow);
        var bests = m_played.Where(p => p.Mode == mode && p.When >= since)
            .GroupBy(p => p.Who).Select(g => (Who: g.Key, Value: g.Max(p => p.Value)))
            .OrderByDescending(b => b.Value).ToList();
        return bests.Select(b => (b.Who, b.Value, 1 + bests.Count(o => o.Value > b.Value))).ToList();
    }

    private List<(string Who, long Value, int Rank)> Asked(Mode mode, LeaderboardTimeScope scope)
    {
        var query = new LeaderboardQuery { Id = LBGeneric.GetLeaderboardNameForMode(mode), TimeScope = scope };
        m_social.LoadScores(query, ok => Assert.True(ok));
        m_social.RunPending();
        var names = m_social.Profiles.ToDictionary(p => p.Id, p => p.UserName);
        return query.Scores.Select(s => (names[s.UserId], s.Value, s.Rank)).ToList();
    }

    [Fact]
    public void A_week_of_runs_in_two_modes_gives_ranked_boards_per_scope_and_the_run_names_the_rival_ahead()
    {
        Play("Ana", Mode.Classic, 0, 3);
        Play("Ben", Mode.Classic, 0, 8);
        Play("Ana", Mode.Hardcore, 1, 5);
        Play("Ana", Mode.Classic, 2, 13);
        Play("Ben", Mode.Hardcore, 3, 21);
        Play("Cy", Mode.Classic, 3, 34);
        Assert.True(m_played.Select(p => p.Value).Distinct().Count() >= 4, "the runs hardly differ: " + string.Join(", ", m_played));

        // Thursday: the day's, the week's and all-time boards of both modes.
        foreach (var mode in new[] { Mode.Classic, Mode.Hardcore })
        {
            foreach (var scope in new[] { LeaderboardTimeScope.Today, LeaderboardTimeScope.Week, LeaderboardTimeScope.AllTime })
            {
                Assert.Equal(Expected(mode, scope), Asked(mode, scope));
            }
        }

        // Next Monday: the week starts afresh, all time keeps everything.
        m_clock.UtcNow = s_monday.AddDays(7);
        Assert.Empty(Asked(Mode.Classic, LeaderboardTimeScope.Week));
        Assert.Equal(3, Asked(Mode.Classic, LeaderboardTimeScope.AllTime).Count);

        // Every player's stored record is what the board holds for them.
        foreach (var (who, value, _) in Asked(Mode.Classic, LeaderboardTimeScope.AllTime))
        {
            m_social.SwitchProfile(who);
            PlayerProfile.FollowCurrentPlayer();
            Assert.Equal(value, CloudScoreSync.ToServiceValue(PlayerProfile.GetHighScore(Mode.Classic)));
        }

        // Ana starts a Classic run: the record message names the player around her on the board.
        var run = Start("Ana", Mode.Classic, 55);
        run.Host.Step(6);
        var around = LBPlayerCentered.GetInstance();
        Assert.True(around.HasSucceeded());
        var board = Asked(Mode.Classic, LeaderboardTimeScope.AllTime);
        var ana = board.FindIndex(r => r.Who == "Ana");
        var window = board.Skip(Math.Clamp(ana - 1, 0, Math.Max(0, board.Count - 3))).Take(3).ToList();
        Assert.Equal(window.Select(r => r.Value), around.GetScores().Select(s => s.Value));
        var rival = window[0].Who == "Ana" ? window[1] : window[0];
        var nearby = FrontendSeams.NearbyChallenger();
        Assert.Equal((rival.Who, rival.Value), (nearby?.UserName, nearby?.ValueKm100 ?? 0));

        // The rival line of the run's interface names the lowest best of another player still ahead of the run.
        var line = run.Runtime.FindObjectOfType<Challenger>();
        Assert.NotNull(line);
        var ahead = board.Where(r => r.Who != "Ana" && r.Value > GameState.GetScore() * 100f).MinBy(r => r.Value);
        Assert.Equal(ahead.Who, line!.m_challengerNameRef!.Value);

        // The record message alternates: the own record first, then the rival.
        run.Host.StepSeconds(5f);
        var record = run.Runtime.FindObjectOfType<ProgressToRecord>();
        Assert.NotNull(record);
        var text = record!.Node.GetComponent<Text>()!;
        record.m_tryDisplayRanking = false;
        record.ShowProgress();
        Assert.EndsWith(" your high score!", text.Value);
        record.ShowProgress();
        var behind = rival.Value / 100f - GameState.GetScore();
        Assert.Equal(behind.ToString("F2", System.Globalization.CultureInfo.CurrentCulture) + " KM to beat " + rival.Who, text.Value);
    }
}
