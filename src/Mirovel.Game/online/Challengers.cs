/*
 * Supplies the rivals a run is measured against and draws the one currently being chased. Fetched
 * leaderboard scores and made-up ones both enter a static list through AddChallenger, which raises
 * a change flag. Challenger polls that flag in its frame step and asks GetNextChallenger for a
 * rival, which lowers it again. Scores are held as kilometres × 100, while GameState gives
 * kilometres, so each comparison has to convert one side.
 */
using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>A rival of the run: a leaderboard score and its player.</summary>
public sealed record InGameChallenger(IScoreRecord score, IUserProfile profile);

/// <summary>The score of a rival made up by the game.</summary>
public sealed class LocalScore : IScoreRecord
{
    public long m_score;

    public string LeaderboardId
    {
        get => "";
        set { }
    }

    public long Value
    {
        get => m_score;
        set => m_score = value;
    }

    public int Rank => 99999;

    /// <summary>
    /// The same id as LocalUserProfile.Id for all made-up rivals, so it cannot tell one from
    /// another.
    /// </summary>
    public string UserId => "0";

    public DateTime Date => Services.Clock.UtcNow;

    /// <summary>
    /// The raw hundredths, so 12.34 km reads "1234"; LBManager.FormatKm gives the "12.34" form.
    /// </summary>
    public string FormattedValue => m_score.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The profile of a rival made up by the game.</summary>
public sealed class LocalUserProfile : IUserProfile
{
    public string m_name = "";

    public string Id => "0";

    public string UserName => m_name;

    public bool IsFriend => false;

    public Sprite? Picture => null;
}

/// <summary>The run's rivals, kept sorted by score ascending; the next one to beat is the first ahead of the run.</summary>
public sealed class LBIngameChallenger
{
    /// <summary>How many made-up rivals stand in when nobody else plays on this machine.</summary>
    public const int LOCAL_RIVALS = 5;

    public static LBIngameChallenger? s_instance;

    public static readonly string[] s_challengerNames =
    [
        "Ibrahima", "Amadou", "Mamadou", "Abdou", "Babacar", "Alioune", "Cheikh", "Abdoulaye", "Ousmane", "Lamine",
        "Seydou", "Ousseynou", "Diarra", "Fatou", "Ndiaye", "Khadija", "Fatima", "Rokhaya", "Mariama", "Astou",
    ];

    /// <summary>
    /// Add through AddChallenger: GetNextChallenger takes the first match, which is the nearest
    /// rival only while the order is ascending.
    /// </summary>
    public static readonly List<InGameChallenger> s_challengerList = new();

    public static bool s_hasChanged;

    public static void ResetStatics()
    {
        s_instance = null;
        s_challengerList.Clear();
        s_hasChanged = false;
    }

    public static LBIngameChallenger GetInstance()
    {
        if (s_instance == null)
        {
            BWDebug.LogWarning("LBIngameChallenger creating singleton");
            s_instance = new LBIngameChallenger();
        }

        return s_instance;
    }

    public static void AddChallenger(InGameChallenger challenger)
    {
        s_challengerList.Add(challenger);
        // List<T>.Sort is not stable; equal values must keep their order of arrival.
        var sorted = s_challengerList.OrderBy(c => c.score.Value).ToList();
        s_challengerList.Clear();
        s_challengerList.AddRange(sorted);
        s_hasChanged = true;
        Services.Log.Info("Got " + s_challengerList.Count + " challengers");
    }

    /// <summary>
    /// Lowers the change flag even when it finds nobody, so a caller that polls HasNewData searches
    /// once per change. Null means the list is empty or the run has reached its last score.
    /// </summary>
    public static InGameChallenger? GetNextChallenger()
    {
        s_hasChanged = false;
        var run = GameState.GetScore() * 100f;
        foreach (var challenger in s_challengerList)
        {
            // Strictly greater: at 5 km the run counts as 500, so a rival at 500 is already caught
            // and one at 501 is returned.
            if (challenger.score.Value > run)
            {
                return challenger;
            }
        }

        return null;
    }

    public static bool HasNewData() => s_hasChanged;

    public static void Reset()
    {
        // An emptied list counts as a change too, so the rival line searches again and learns that
        // nobody is left.
        s_hasChanged = true;
        s_challengerList.Clear();
    }

    public static void AddLocalChallengers(float maxScore, int count)
    {
        if (count <= 0)
        {
            return;
        }

        // Spreads the rivals evenly, the last one landing on maxScore: 10 km and 5 rivals give
        // 200, 400, 600, 800 and 1000. The floor of 2 km keeps a player without a record from
        // getting rivals at zero; they get 40 to 200.
        var step = Math.Max(maxScore, 2f) / count;
        for (var i = 1; i <= count; i++)
        {
            var value = (long)(step * i * 100f);
            // Each name is drawn independently, so two rivals may share one.
            var name = s_challengerNames[Runtime.Current?.Random.Range(0, s_challengerNames.Length) ?? Random.Shared.Next(s_challengerNames.Length)];
            AddChallenger(new InGameChallenger(new LocalScore { m_score = value }, new LocalUserProfile { m_name = name }));
        }
    }
}

/// <summary>
/// The in-run rival line: the next rival's name and how far behind (red) or ahead (green) of their best the
/// run is, moving on to the next rival once this one is passed by more than <see cref="REFRESH_DISTANCE"/>.
/// </summary>
public sealed class Challenger : Component
{
    public const float REFRESH_DISTANCE = 0.2f;

    public Node? m_challengerUIRef;
    public Image? m_challengerImageRef;
    public Text? m_challengerScoreRef;
    public Text? m_challengerNameRef;
    public Color m_colorWin = new(0f, 1f, 0f, 1f);
    public Color m_colorLose = new(1f, 0f, 0f, 1f);
    public bool m_imageLoaded;
    public bool m_stopSearchingNewChallenger;
    public Sprite? m_defaultSprite;
    public bool m_searching;
    public InGameChallenger? m_currentChallenger;

    protected override void OnCreated()
    {
        // Kept before any profile picture replaces it, to be put back when the rival changes.
        m_defaultSprite = m_challengerImageRef?.Sprite;
        m_challengerUIRef?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (LBIngameChallenger.HasNewData() || m_searching)
        {
            m_searching = false;
            var next = LBIngameChallenger.GetNextChallenger();
            if (next == null)
            {
                Services.Log.Info("No challenger returned, stop looking for new challengers :(");
                // Ends searching by distance until new data brings a rival. The previous rival
                // stays current, and its distance is updated again from the next frame.
                m_stopSearchingNewChallenger = true;
                return;
            }

            m_currentChallenger = next;
            m_stopSearchingNewChallenger = false;
            Services.Log.Info("Challenger FOUND !!! " + next.profile.UserName);
            m_challengerUIRef?.SetActive(true);
            if (m_challengerNameRef != null)
            {
                m_challengerNameRef.Value = next.profile.UserName;
            }

            if (m_challengerImageRef != null)
            {
                m_challengerImageRef.Sprite = m_defaultSprite;
                m_challengerImageRef.Type = ImageType.Simple;
            }
        }

        if (m_currentChallenger == null)
        {
            return;
        }

        if (!m_imageLoaded && m_currentChallenger.profile.Picture is { } picture)
        {
            if (m_challengerImageRef != null)
            {
                m_challengerImageRef.Sprite = picture;
            }

            m_imageLoaded = true;
        }

        var diff = GameState.GetScore() - m_currentChallenger.score.Value / 100f;
        // The check for moving on comes after this, so without a score text the rival changes only
        // on new data.
        if (m_challengerScoreRef == null)
        {
            return;
        }

        if (diff >= 0f)
        {
            m_challengerScoreRef.Value = diff.ToString("f2", CultureInfo.InvariantCulture) + "Km";
            m_challengerScoreRef.Color = m_colorWin;
            // At 5 km against a rival at 475 the lead is 0.25, so the next frame searches; at 480
            // or just above, the passed rival stays shown in green.
            if (!m_stopSearchingNewChallenger && diff > REFRESH_DISTANCE)
            {
                m_searching = true;
            }
        }
        else
        {
            // The sign is dropped because the colour alone tells behind from ahead.
            m_challengerScoreRef.Value = (-diff).ToString("f2", CultureInfo.InvariantCulture) + "Km";
            m_challengerScoreRef.Color = m_colorLose;
        }
    }
}
