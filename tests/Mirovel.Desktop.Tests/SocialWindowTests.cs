/*
 * Checks the leaderboard, achievements, home panel and share button in a real X window by counting
 * coloured pixels in screenshots, and checks that the program starts on a damaged social file. The
 * two leaderboard tests first let PlayTwoRuns fill the data folder from inside the test process,
 * then start the program on that same folder. After that a test clicks at fixed window
 * coordinates, waits for a log line or a pause, takes a picture with F12 and counts pixels in
 * narrow bands. Those coordinates follow the program's screen layout, so moving a button or a row
 * there means changing them here.
 */
using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game;
using Mirovel.Game.Platform;

namespace Mirovel.Desktop.Tests;

/// <summary>The social service's screens and the share button, in the real program's window.</summary>
public sealed class SocialWindowTests : IDisposable
{
    /// <summary>
    /// Bounds a single wait, not a whole test: a test with several waits can last several times
    /// this long.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests never share a folder.
    /// </summary>
    private readonly string m_folder = ScratchFolder.Make("social");

    /// <summary>
    /// Only the path: a test that needs the folder before the program or the store has run must
    /// create it.
    /// </summary>
    private string Data => Path.Combine(m_folder, "data");

    /// <summary>
    /// Handed to the program through XDG_PICTURES_DIR, so the shared copy lands in the scratch
    /// folder and not among the user's own pictures.
    /// </summary>
    private string Pictures => Path.Combine(m_folder, "Pictures");

    public void Dispose()
    {
        // The headless runs use static game state in this process. PlayTwoRuns resets it at its
        // end, but not when an assertion stops it halfway, so it is reset here too.
        GameStatics.ResetAll();
        ScratchFolder.Delete(m_folder);
    }

    // Two players each drive a headless Classic run on this data folder; Ana also collects the five letters.
    private List<(string Who, long Value)> PlayTwoRuns()
    {
        var log = new Log();
        var settings = GameSettings.Load(AppContext.BaseDirectory, [], log);
        // The store is closed when this block ends, before a test starts the program on the same
        // folder.
        using (var social = SocialStoreFactory.Open(Data, log, "Ana"))
        {
            // Ana comes second, so hers is the last profile switched to; the pixel checks count on
            // her being the local player. Nothing here assumes who scores higher, as the order is
            // read back from the store.
            foreach (var (who, seed) in new[] { ("Ben", 8), ("Ana", 3) })
            {
                social.SwitchProfile(who);
                var run = new HeadlessRun(Mode.Classic, engineSeed: seed, services: new GameServices
                {
                    Social = social,
                    Settings = settings,
                    Analytics = new MemoryAnalytics(),
                });
                Authentication.Authenticate();
                Assert.True(run.PlayToTheEnd(60 * 60 * 30), "the run never ended");
                run.Host.StepSeconds(2.5f);
                if (who == "Ana")
                {
                    // The achievements test expects this key's row to be the only golden one, so
                    // reporting another key here would break it.
                    Achievements.ReportAchievement("to_the_moon");
                }

                run.Host.Step(5);
            }

            var query = new LeaderboardQuery { Id = settings.LeaderboardIds["Classic"] };
            // The callback is empty because the result is read from the query object, after
            // RunPending has been called.
            social.LoadScores(query, _ => { });
            social.RunPending();
            // Scores carry only a user id. A score whose id has no profile would throw at the
            // lookup below.
            var names = social.Profiles.ToDictionary(p => p.Id, p => p.UserName);
            GameStatics.ResetAll();
            // ToList runs the lazy Select here, while the store is still open, and not after the
            // using has closed it.
            return query.Scores.Select(s => (names[s.UserId], s.Value)).ToList();
        }
    }

    /// <summary>
    /// Needs a program started with --log-pointer: without the logged press ProgramRun.Click tries
    /// four times and then throws.
    /// </summary>
    private static void Click(ProgramRun run, string window, int x, int y) => run.Click(window, x, y);

    /// <summary>
    /// Takes a picture and returns its path. The index is the number of pictures taken before it, 0
    /// for the first, so names must sort in the order the pictures were made. The key is pressed
    /// once and not repeated.
    /// </summary>
    private string Shoot(string window, int index)
    {
        // xdotool sends a key without a window argument to whichever window has the focus.
        ProgramRun.Xdotool("windowfocus", "--sync", window);
        // Held over a few frames: a press and release between two frames of a loaded machine can go unseen.
        ProgramRun.Xdotool("keydown", "F12", "sleep", "0.3", "keyup", "F12");
        var folder = Path.Combine(Data, "screenshots");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            // The folder may not exist before the first picture. The pattern also leaves out
            // src.png, which the share button writes to the same folder.
            var shots = Directory.Exists(folder) ? Directory.GetFiles(folder, "mirovel-*.png").Order().ToArray() : [];
            if (shots.Length > index)
            {
                // A file can be listed before it is completely written; the pause lets the writer
                // finish before the caller reads it.
                Thread.Sleep(300);
                return shots[index];
            }

            Thread.Sleep(200);
        }

        throw new TimeoutException("no picture after F12");
    }

    /// <summary>
    /// Counts matching pixels from y0 up to but not including y1, and likewise for x. The band must
    /// lie inside the picture: an x1 beyond the width would run on into the next row.
    /// </summary>
    private static int Count(Png.Picture picture, int y0, int y1, int x0, int x1, Func<uint, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += match(picture.Pixels[y * picture.Width + x]) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Pixels are 0xRRGGBB, and the shift binds before the mask. 0xFF8000 gives 255, 128, 0 and
    /// passes.
    /// </summary>
    private static bool Orange(uint p) => (p >> 16 & 0xFF) > 220 && (p >> 8 & 0xFF) is > 100 and < 160 && (p & 0xFF) < 90;

    /// <summary>
    /// Green starts at 171 here and ends at 159 for Orange, so no pixel counts as both: 0xFFC800,
    /// with green 200, is gold only.
    /// </summary>
    private static bool Gold(uint p) => (p >> 16 & 0xFF) > 230 && (p >> 8 & 0xFF) is > 170 and < 220 && (p & 0xFF) < 90;

    /// <summary>
    /// The softened edges of letters fall below these limits, so the count covers mainly the solid
    /// strokes.
    /// </summary>
    private static bool White(uint p) => (p >> 16 & 0xFF) > 230 && (p >> 8 & 0xFF) > 230 && (p & 0xFF) > 230;

    /// <summary>
    /// With --sync xdotool waits until a window matches, and --all demands both the process id and
    /// the name. Several matches come one to a line, and the first is taken.
    /// </summary>
    private string WindowOf(ProgramRun run) =>
        ProgramRun.Xdotool("search", "--sync", "--all", "--pid", run.Id.ToString(CultureInfo.InvariantCulture), "--name", "Mirovel")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    [WindowFact(needsXdotool: true)]
    public void After_two_runs_the_leaderboard_lists_both_in_order_and_the_achievements_show_the_one_earned()
    {
        var board = PlayTwoRuns();
        Assert.Equal(2, board.Count);

        using var run = new ProgramRun("--data-dir", Data, "--language", "en", "--log-pointer");
        run.WaitForLine("First frame shown", s_timeout);
        var window = WindowOf(run);
        Thread.Sleep(1500);
        // A first start shows the daily reward over the home screen: close it.
        Click(run, window, 1160, 140);
        Thread.Sleep(1000);
        // Opens the leaderboard; the click at y = 354 further down opens the achievements.
        Click(run, window, 169, 270);
        Thread.Sleep(1500);
        var leaderboard = Png.Read(Shoot(window, 0));

        // Rows of the board, best first, 44 units apart; the local player's row (Ana) is orange, the other white.
        for (var i = 0; i < 2; i++)
        {
            // Row centres are 294 and 338, so the bands cover y 282 to 305 and 326 to 349 and do
            // not overlap.
            var y = 294 + i * 44;
            var orange = Count(leaderboard, y - 12, y + 12, 340, 1040, Orange);
            var white = Count(leaderboard, y - 12, y + 12, 340, 1040, White);
            var ana = board[i].Who == "Ana";
            // The row's own colour must be plainly there, while up to 9 stray pixels of the other
            // are tolerated.
            Assert.True(ana ? orange > 40 && white < 10 : white > 40 && orange < 10, $"row {i} ({board[i].Who}): {orange} orange, {white} white");
        }

        // The third row, y 370 to 393, must hold neither colour, which proves that the board ends
        // after two players.
        Assert.Equal(0, Count(leaderboard, 294 + 2 * 44 - 12, 294 + 2 * 44 + 12, 340, 1040, p => Orange(p) || White(p)));

        // Leaves the leaderboard before the next button is clicked; the key is held so that a
        // frame sees it.
        ProgramRun.Xdotool("keydown", "Escape", "sleep", "0.3", "keyup", "Escape");
        Thread.Sleep(1200);
        Click(run, window, 169, 354);
        Thread.Sleep(1500);
        var achievements = Png.Read(Shoot(window, 1));
        // Row i is centred on 130 + 44 * i, so row 2 is searched from y 206 to 229. A row with
        // more than 40 gold pixels counts as earned.
        var golden = Enumerable.Range(0, Achievements.KEYS.Length)
            .Where(i => Count(achievements, 130 + i * 44 - 12, 130 + i * 44 + 12, 110, 1170, Gold) > 40).ToList();
        // Were the key missing from KEYS, IndexOf would give -1, which no row can match, and the
        // test would fail.
        Assert.Equal([Array.IndexOf(Achievements.KEYS, "to_the_moon")], golden);
        run.Kill();
    }

    // Waits until the program has logged a line holding the fragment that many times.
    private static void WaitForLines(ProgramRun run, string fragment, int times, TimeSpan timeout)
    {
        // Counts over the whole output on each pass, so lines logged before the call count too. To
        // wait for a repeat, ask for the total: 2 for the second one.
        var deadline = DateTime.UtcNow + timeout;
        while (run.Output.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal)) < times)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"'{fragment}' not seen {times} times:\n{run.Output}");
            }

            Thread.Sleep(200);
        }
    }

    // The home screen's leaderboard panel, rows 46 units apart from y = 479: each listed player's row is orange for
    // the local player (Ana) and white for the others; the rows after them are empty.
    private static void AssertPanelRows(Png.Picture home, IReadOnlyList<(string Who, long Value)> board, string when)
    {
        // Checked first because a panel that is absent or moved would also pass the test for empty
        // rows.
        Assert.True(Count(home, 421, 441, 12, 90, Gold) > 30, when + ": the panel's title is not in place");
        for (var i = 0; i < 3; i++)
        {
            var y = 479 + i * 46;
            var orange = Count(home, y - 10, y + 10, 50, 300, Orange);
            var white = Count(home, y - 10, y + 10, 50, 300, White);
            // With two players on the board, row 2 (y 561 to 580) must not hold a single orange or
            // white pixel.
            if (i >= board.Count)
            {
                Assert.True(orange + white == 0, $"{when}: row {i} should be empty: {orange} orange, {white} white");
                continue;
            }

            var ana = board[i].Who == "Ana";
            Assert.True(ana ? orange > 30 && white < 10 : white > 30 && orange < 10, $"{when}: row {i} ({board[i].Who}): {orange} orange, {white} white");
        }
    }

    /// <summary>
    /// Reads the board from the data folder again, so it includes what the program saved. Unlike
    /// PlayTwoRuns it plays nothing.
    /// </summary>
    private List<(string Who, long Value)> Board()
    {
        var log = new Log();
        var settings = GameSettings.Load(AppContext.BaseDirectory, [], log);
        using var social = SocialStoreFactory.Open(Data, log, "Ana");
        social.SignIn();
        var query = new LeaderboardQuery { Id = settings.LeaderboardIds["Classic"] };
        social.LoadScores(query, _ => { });
        social.RunPending();
        var names = social.Profiles.ToDictionary(p => p.Id, p => p.UserName);
        return query.Scores.Select(s => (names[s.UserId], s.Value)).ToList();
    }

    [WindowFact(needsXdotool: true)]
    public void The_home_panel_shows_the_board_around_the_player_and_again_after_a_run_played_in_the_window()
    {
        var board = PlayTwoRuns();
        Assert.Equal(2, board.Count);

        using var run = new ProgramRun("--data-dir", Data, "--language", "en", "--speed", "4", "--log-pointer");
        run.WaitForLine("Menu up", s_timeout);
        var window = WindowOf(run);
        Thread.Sleep(1500);
        // A first start shows the daily reward over the home screen: take it, so it stays closed.
        Click(run, window, 640, 545);
        Thread.Sleep(2500);
        AssertPanelRows(Png.Read(Shoot(window, 0)), board, "at start");

        // Play, the mode's Select, the garage's Start, then the loading screen's Play.
        Click(run, window, 640, 540);
        Thread.Sleep(1200);
        Click(run, window, 640, 636);
        Thread.Sleep(1200);
        Click(run, window, 1106, 651);
        run.WaitForLine("Loading complete", s_timeout);
        Thread.Sleep(800);
        Click(run, window, 640, 420);
        run.WaitForLine("Run started", s_timeout);
        // The test sends no steering, so the run is left to end by itself.
        WaitForLines(run, "Screen shown: GameOverInterScreen", 1, s_timeout);
        // Clicks on until the final screen is logged, eight times at most. The log is looked at
        // before each click, so none is sent once that screen is known to be up.
        for (var i = 0; i < 8 && !run.Output.Contains("Screen shown: GameOverScreen", StringComparison.Ordinal); i++)
        {
            Click(run, window, 640, 636);
            Thread.Sleep(800);
        }

        WaitForLines(run, "Screen shown: GameOverScreen", 1, s_timeout);
        Thread.Sleep(800);
        Click(run, window, 980, 570);
        // The first such line came at the start, so waiting for one would return at once.
        WaitForLines(run, "Menu up", 2, s_timeout);
        Thread.Sleep(5000);
        var after = Png.Read(Shoot(window, 1));
        run.Kill();
        // Kill does not wait. The process must be gone before Board opens the same data folder.
        run.WaitForExit(s_timeout);

        // Compared with a fresh reading, as the run in the window may have changed Ana's score or
        // the order.
        AssertPanelRows(after, Board(), "after the run");
    }

    [WindowFact(needsXdotool: true)]
    public void The_share_button_of_the_game_over_screen_writes_a_picture_of_the_game()
    {
        using var run = new ProgramRun(new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = Pictures },
            "--scene", "Loading", "--data-dir", Data, "--language", "en", "--log-pointer");
        run.WaitForLine("First frame shown", s_timeout);
        var window = WindowOf(run);
        var deadline = DateTime.UtcNow + s_timeout;
        var shared = false;
        while (!shared && DateTime.UtcNow < deadline)
        {
            // The share button sits at the bottom centre of the game-over screen; before that the press does nothing.
            Click(run, window, 640, 668);
            try
            {
                // A timeout here only means that the game-over screen is not up yet. The click
                // stands outside the try, so a press the program never reports fails the test.
                run.WaitForLine("Share: picture saved", TimeSpan.FromSeconds(2));
                shared = true;
            }
            catch (TimeoutException)
            {
            }
        }

        Assert.True(shared, "no picture was shared");
        var saved = Path.Combine(Data, "screenshots", "src.png");
        var picture = Png.Read(saved);
        // A blank or single-coloured picture would have only a handful of distinct values.
        Assert.True(picture.Pixels.Distinct().Count() > 1000, "the picture hardly shows anything");
        // Exactly one copy is expected because the loop stops clicking at the first picture
        // reported as saved.
        var copy = Assert.Single(Directory.GetFiles(Pictures, "Mirovel-*.png"));
        Assert.Equal(File.ReadAllBytes(saved), File.ReadAllBytes(copy));
        run.Kill();
    }

    [WindowFact]
    public void A_social_file_full_of_garbage_is_kept_aside_and_the_game_starts()
    {
        Directory.CreateDirectory(Data);
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(9).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(Data, "social.db"), garbage);

        using var run = new ProgramRun("--data-dir", Data, "--frames", "30");
        // With --frames the program ends by itself; exit code 0 shows that the damaged file did
        // not bring it down.
        Assert.Equal(0, run.WaitForExit(s_timeout));

        var kept = Assert.Single(Directory.GetFiles(Data, "social-damaged-*.db"));
        // The file set aside must hold the old bytes unchanged, and the log must give its name so
        // that it can be found.
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        var log = File.ReadAllText(Path.Combine(Data, "mirovel.log"));
        Assert.Contains("Social service file", log);
        Assert.Contains(Path.GetFileName(kept), log);
    }
}
