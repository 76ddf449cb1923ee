/*
 * Plays whole runs without a display against a real preference store in a temporary folder, and
 * checks what is saved. A launch opens the store and installs it with in-memory analytics as the
 * current services; the run is then played until its game-over event, the recap may be clicked
 * through, and closing releases the store. The services are static state shared with the game, so
 * each launch is closed before the next one opens the same folder.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>What whole runs leave in the real store file, within one launch and across launches.</summary>
public sealed class LifetimeRecordTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly Log m_log = new();

    /// <summary>The real store with a list of the keys written through it.</summary>
    private sealed class RecordingStore(IPreferenceStore inner) : IPreferenceStore, IDisposable
    {
        /// <summary>
        /// Passes disposal on to the wrapped store, since Close only sees this wrapper and would
        /// otherwise leave the real one open.
        /// </summary>
        public void Dispose() => (inner as IDisposable)?.Dispose();

        /// <summary>
        /// Keys in the order of writing, repeats included. Reads and deletions leave no trace here.
        /// </summary>
        public List<string> Written { get; } = new();

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key) => inner.GetInt(key);

        public float GetFloat(string key) => inner.GetFloat(key);

        public string GetString(string key) => inner.GetString(key);

        public void SetInt(string key, int value)
        {
            Written.Add(key);
            inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Written.Add(key);
            inner.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Written.Add(key);
            inner.SetString(key, value);
        }

        public void DeleteKey(string key) => inner.DeleteKey(key);
    }

    /// <summary>One launch of the game on the data folder: fresh statics, the store file opened again.</summary>
    private (HeadlessRun Run, RecordingStore Store) Launch(Mode mode, int seed)
    {
        // The folder stays the same for the whole test, so a later launch finds what earlier ones
        // saved.
        var store = new RecordingStore(PreferenceStoreFactory.Open(m_folder.Path, m_log));
        var run = new HeadlessRun(mode, engineSeed: seed, services: new GameServices { Store = store, Analytics = new MemoryAnalytics() });
        var frame = 0;
        // Steers in a slow sine of at most 0.4 to either side, one full swing in about 370 calls
        // (2π / 0.017). It depends on the call count alone, so each launch gets the same input
        // from its start.
        run.Host.InputScript = input => input.Acceleration = new Vector3(0.4f * MathF.Sin(frame++ * 0.017f), 0f, 0f);
        return (run, store);
    }

    /// <summary>Plays the run to its end and through the recording of the game-over sequence; the score recorded.</summary>
    private static float PlayAndRecord(HeadlessRun run)
    {
        Assert.True(run.PlayToTheEnd(60 * 60 * 30), "the run never ended");
        // The game-over sequence records the run two seconds after the bus stops.
        run.Host.StepSeconds(2.5f);
        // Reads the analytics that Launch installed, so it must run before Close. Single also
        // fails if the run was recorded twice.
        var gameOver = Assert.Single(((MemoryAnalytics)Services.Analytics).Events, e => e.Name == "GameOver");
        return (float)gameOver.Values["score"];
    }

    /// <summary>The active node of that name in the loaded scenes.</summary>
    private static Node? Find(Runtime runtime, string name)
    {
        foreach (var scene in runtime.Scenes.AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                if (FindIn(root, name) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first, a node before its children. An inactive node of the right name is passed over
    /// and the search goes on, so a hidden screen counts as absent; null means nothing active has
    /// the name.
    /// </summary>
    private static Node? FindIn(Node node, string name)
    {
        if (node.Name == name && node.ActiveInHierarchy)
        {
            return node;
        }

        foreach (var child in node.Children)
        {
            if (FindIn(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Walks the recap as the player does: clicks the game-over screens' continue button until the game-over
    /// screen is up. Returns the levels whose reward screen was shown, in order.
    /// </summary>
    private static List<int> WalkRecap(HeadlessRun run)
    {
        var rewarded = new List<int>();
        // The limit of 100 presses ends a recap that never reaches its last screen.
        for (var press = 0; press < 100 && Find(run.Runtime, "GameOverScreen") == null; press++)
        {
            var button = Find(run.Runtime, "GameOverInterScreen")?.FindChild("Continue");
            Assert.NotNull(button);
            var rect = button!.GetComponent<RectTransform>()!.GetScreenRect();
            // Press and release go into separate steps so that the button sees a whole click. This
            // replaces the steering script from Launch, and clearing it afterwards keeps the touch
            // from repeating while the next screen comes up.
            run.Host.InputScript = input => input.AddTouch(new Touch(0, rect.Center, TouchPhase.Began));
            run.Host.Step();
            run.Host.InputScript = input => input.AddTouch(new Touch(0, rect.Center, TouchPhase.Ended));
            run.Host.Step();
            run.Host.InputScript = null;
            run.Host.StepSeconds(0.5f);
            if (Find(run.Runtime, "RewardScreen")?.GetComponent<RewardScreenController>() is { } reward)
            {
                // Takes the level from the digits of the header, whatever the language: "Level 4
                // reached!" gives 4. A header without digits makes the parse throw.
                rewarded.Add(int.Parse(reward.m_rewardHeaderRef!.Value.Where(char.IsDigit).ToArray()));
            }
        }

        // The loop also ends when the presses run out; this tells the two endings apart.
        Assert.NotNull(Find(run.Runtime, "GameOverScreen"));
        return rewarded;
    }

    /// <summary>
    /// The store is disposed before the services are replaced, because afterwards it could no
    /// longer be reached through them. A passing test calls this twice, at its own end and from
    /// Dispose.
    /// </summary>
    private static void Close()
    {
        (Services.Store as IDisposable)?.Dispose();
        Services.Use(new GameServices());
    }

    [Fact]
    public void A_whole_run_records_high_score_coins_and_the_lifetime_progression()
    {
        var (run, store) = Launch(Mode.Classic, 7);
        var score = PlayAndRecord(run);
        Assert.True(score > 0f);
        // Distinct keeps first occurrences in order, so this checks both which keys a run writes
        // and the order in which each is first written.
        Assert.Equal(["highscore", "coins", "total_progression", "passengers_dropped", "coins_collected"], store.Written.Distinct());
        // Progression grows by one and a half times the score: a run of 2 km adds 3.
        Assert.Equal(score * 1.5f, store.GetFloat("total_progression"), 4);
        Assert.Equal(BusPassengers.GetPassengersDropped(), store.GetInt("passengers_dropped"));
        // The two totals agree because the folder started empty and no level reward has been
        // claimed yet.
        Assert.Equal(store.GetInt("coins"), store.GetInt("coins_collected"));
        Close();
    }

    [Fact]
    public void Runs_across_launches_leave_the_records_of_each_mode_and_rewards_granted_once()
    {
        var expectedCoins = 0;
        var expectedKm = 0f;
        var best = new Dictionary<Mode, float>();
        var rewarded = new List<int>();
        // Classic is played twice so that the better of two scores has to survive a relaunch.
        var plays = new[] { (Mode.Classic, 3), (Mode.Turbo, 5), (Mode.Classic, 9), (Mode.Hardcore, 2) };
        foreach (var (mode, seed) in plays)
        {
            var (run, _) = Launch(mode, seed);
            // Checked before playing, so these values can only come from what earlier launches
            // left in the file.
            Assert.Equal(expectedCoins, PlayerProfile.GetCoins());
            Assert.Equal(expectedKm, ProgressionController.GetProgression(), 3);
            var levelBefore = ProgressionController.GetCurrentLevel();
            var collectedBefore = ProgressionController.GetCoinsCollected();
            var score = PlayAndRecord(run);
            expectedKm += score * 1.5f;
            best[mode] = Math.Max(best.GetValueOrDefault(mode), score);
            // The collected count is a lifetime total, so the run's own share is the difference.
            var runCoins = ProgressionController.GetCoinsCollected() - collectedBefore;
            // Checked before the recap: the run's coins are already in the purse, the level
            // rewards are not.
            Assert.Equal(expectedCoins + runCoins, PlayerProfile.GetCoins());

            var levels = WalkRecap(run);
            // One reward screen for each level gained, in rising order: from level 2 to level 4
            // the list is 3, 4. No gain gives an empty list.
            Assert.Equal(Enumerable.Range(levelBefore + 1, ProgressionController.GetCurrentLevel() - levelBefore), levels);
            Assert.DoesNotContain(levels, rewarded.Contains);
            Assert.Empty(ProgressionController.m_levelsAchieved);
            rewarded.AddRange(levels);
            expectedCoins += runCoins + levels.Sum(l => l * 100);
            Assert.Equal(expectedCoins, PlayerProfile.GetCoins());
            Close();
        }

        // A last launch reads everything back from the file and finds nothing left to reward.
        _ = Launch(Mode.Classic, 1);
        // -1 means that no level is waiting for its reward.
        Assert.Equal(-1, ProgressionController.TakeNextLevelAchieved());
        Assert.Equal(expectedKm, ProgressionController.GetProgression(), 3);
        foreach (var (mode, score) in best)
        {
            // Compared without tolerance, so a score must come back from the file exactly as it
            // was recorded.
            Assert.Equal(score, PlayerProfile.GetHighScore(mode));
        }

        Assert.Equal(0f, PlayerProfile.GetHighScore(Mode.ByNight));
        var rewardCoins = rewarded.Sum(l => LevelRewards.RewardFor(l).Type == RewardScreenController.RewardType.COINS ? l * 100 : 0);
        Assert.Equal(ProgressionController.GetCoinsCollected() + rewardCoins, PlayerProfile.GetCoins());
        // Without a gained level the reward checks above would pass on empty lists.
        Assert.True(rewarded.Count > 0, "no level was gained; the test shows nothing about rewards");
        Close();
    }

    public void Dispose()
    {
        // The store is closed before its folder is removed. This also covers a test that failed
        // before reaching its own Close.
        Close();
        m_folder.Dispose();
    }
}
