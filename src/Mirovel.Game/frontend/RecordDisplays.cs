using System.Collections;
using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The menu's best distance: always the Classic record, with the "best score" label when the scene asks for it.</summary>
public sealed class HighScoreDisplayController : GenericDisplayController
{
    public bool m_embedBestScoreLabel;
    private float m_shown = float.NaN;
    private int m_shownVersion;

    protected override void OnFrame()
    {
        var best = PlayerProfile.GetHighScore(Mode.Classic);
        if (best.Equals(m_shown) && m_shownVersion == Localization.TextVersion)
        {
            return;
        }

        m_shown = best;
        m_shownVersion = Localization.TextVersion;
        var label = m_embedBestScoreLabel ? Localization.GetString("BEST SCORE: ") : "";
        UpdateDisplay(label + best.ToString("F2", CultureInfo.CurrentCulture) + "Km");
    }
}

/// <summary>The player's coin total; a change counts towards the new total by 25 a frame, then the coins drop.</summary>
public sealed class TotalCoinsDisplayController : Component
{
    internal Text? m_coins_ref;
    internal int m_displayedValue;
    internal int m_targetDisplayValue;
    internal bool m_adjusting;
    public const int ADJUSTING_STEP = 25;
    private int m_shownVersion;

    protected override void OnFirstFrame()
    {
        m_coins_ref = Node.GetComponent<Text>();
        m_displayedValue = m_targetDisplayValue = PlayerProfile.GetCoins();
        Show();
    }

    protected override void OnFrame()
    {
        // Digit groups follow a language chosen in the settings ("22 185" in French, "22,185" in Chinese).
        if (m_shownVersion != Localization.TextVersion)
        {
            Show();
        }

        if (!m_adjusting && m_displayedValue != PlayerProfile.GetCoins())
        {
            m_targetDisplayValue = PlayerProfile.GetCoins();
            StartRoutine(AdjustCoins());
            m_adjusting = true;
        }
    }

    private IEnumerator AdjustCoins()
    {
        while (m_displayedValue != m_targetDisplayValue)
        {
            m_displayedValue = m_targetDisplayValue > m_displayedValue
                ? Math.Min(m_targetDisplayValue, m_displayedValue + ADJUSTING_STEP)
                : Math.Max(m_targetDisplayValue, m_displayedValue - ADJUSTING_STEP);
            Show();
            yield return null;
        }

        m_adjusting = false;
        SoundPlayer.PlaySound("coin_drops");
    }

    private void Show()
    {
        m_shownVersion = Localization.TextVersion;
        if (m_coins_ref != null)
        {
            m_coins_ref.Value = Localization.FormatInteger(m_displayedValue);
        }
    }
}

/// <summary>
/// Every 20 s of the run, a short message: how far the player is from their record, alternating with how far
/// from the nearest player of the leaderboard whenever the leaderboard has one to show.
/// </summary>
public sealed class ProgressToRecord : FadeOutText
{
    public const float MESSAGE_PRESISTENCE = 1.2f;
    public const float INITIAL_DELAY = 0f;
    public const float DISPLAY_FREQUENCY = 20f;
    internal bool m_tryDisplayRanking;

    protected override void OnFirstFrame()
    {
        delay = MESSAGE_PRESISTENCE;
        InitFadeoutText();
        m_textRef?.ReserveCharacters(m_message.Length);
    }

    private void OnGameStart() => ScheduleRepeating(nameof(ShowProgress), INITIAL_DELAY, DISPLAY_FREQUENCY);

    public void ShowProgress()
    {
        if (m_textRef == null)
        {
            return;
        }

        var s = GameState.GetScore();
        if (m_tryDisplayRanking && FrontendSeams.NearbyChallenger() is { } rival)
        {
            var c = rival.ValueKm100 / 100f;
            var key = s > c ? "BEYOND_CHALLENGER_HIGHSCORE" : "TO_CHALLENGER_HIGHSCORE";
            ShowMessage(MathF.Abs(s - c), Localization.GetString(key), rival.UserName ?? "");
            m_tryDisplayRanking = false;
        }
        else
        {
            var h = PlayerProfile.GetHighScore(GameState.s_gameMode);
            if (s >= h)
            {
                ShowMessage(s - h, Localization.GetString("BEYOND_HIGHSCORE"), "");
            }
            else
            {
                ShowMessage(h - s, Localization.GetString("TO_HIGHSCORE"), "");
            }

            m_tryDisplayRanking = true;
        }

        StartFadeOut();
    }

    // The message comes every 20 s of every run: it is written into a reused buffer, not made as a string.
    private char[] m_message = new char[96];

    /// <summary>The distance in "F2", then the text, then a name.</summary>
    private void ShowMessage(float km, string text, string name)
    {
        Span<char> number = stackalloc char[64];
        km.TryFormat(number, out var n, "F2", CultureInfo.CurrentCulture);
        var length = n + text.Length + name.Length;
        if (m_message.Length < length)
        {
            m_message = new char[length * 2];
        }

        number[..n].CopyTo(m_message);
        text.CopyTo(m_message.AsSpan(n));
        name.CopyTo(m_message.AsSpan(n + text.Length));
        m_textRef!.SetCharacters(m_message.AsSpan(0, length));
    }
}

/// <summary>The end-of-run road bar: where this run ended beside the mode's record, or the new-record text.</summary>
public sealed class RoadProgressManager : Component
{
    public Node? m_currentScoreRoadProgressRef;
    public Node? m_highScoreRoadProgressRef;
    public Text? m_newRecordRef;

    protected override void OnEnabled() => UpdateScores();

    public void UpdateScores()
    {
        var s = UIController.RunScore;
        var best = PlayerProfile.GetHighScore(GameState.s_gameMode);
        var r = MathF.Max(s, best);
        m_currentScoreRoadProgressRef?.GetComponent<ScoreRoadProgress>()?.SetScore(s, r);
        m_highScoreRoadProgressRef?.GetComponent<ScoreRoadProgress>()?.SetScore(best, r);
        var record = s == r;
        if (record)
        {
            m_highScoreRoadProgressRef?.SetActive(false);
        }
        else
        {
            m_highScoreRoadProgressRef?.SetActive(true);
        }

        if (m_newRecordRef != null)
        {
            m_newRecordRef.Enabled = record;
        }
    }
}

/// <summary>One marker of the road bar: placed along its parent's width in proportion to its score, with the score written.</summary>
public sealed class ScoreRoadProgress : Component
{
    public Text? m_scoreText;
    public float m_score;
    public float m_scoreReference;
    public const float m_horizontalPadding = 32f;

    /// <summary>Local x of the bar's left end, where every placement starts from.</summary>
    public float m_barLeftX;

    public void SetScore(float score, float reference)
    {
        m_score = score;
        m_scoreReference = reference;
        UpdatePosition();
    }

    /// <summary>
    /// Measured from the bar's left end each time, not from where the marker stands, so opening the screen
    /// again leaves the marker where it belongs.
    /// </summary>
    public void UpdatePosition()
    {
        var w = Node.Parent?.GetComponent<RectTransform>()?.Width ?? 0f;
        var span = w - 2f * m_horizontalPadding;
        if (m_scoreReference != 0f)
        {
            span *= m_score / m_scoreReference;
        }

        var p = Node.LocalPosition;
        Node.LocalPosition = new System.Numerics.Vector3(m_barLeftX + m_horizontalPadding + span, p.Y, 0f);
        if (m_scoreText != null)
        {
            m_scoreText.Value = m_score.ToString("F2", CultureInfo.CurrentCulture) + " Km";
        }
    }
}

/// <summary>Passengers on board out of the capacity, with the last stop's "+ n" and "- n" fading out.</summary>
public sealed class PassengerUIController : Component
{
    public Text? m_passenger_ref;
    public Text? m_passenger_in_ref;
    public Text? m_passenger_out_ref;

    // Two ints and " / " at most; the texts are written into their reused buffers at each stop, no strings made.
    private const int PASSENGER_ROOM = 32;

    protected override void OnFirstFrame()
    {
        m_passenger_ref?.ReserveCharacters(PASSENGER_ROOM);
        m_passenger_in_ref?.ReserveCharacters(PASSENGER_ROOM);
        m_passenger_out_ref?.ReserveCharacters(PASSENGER_ROOM);
        RefreshPassengerText();
    }

    private void RefreshPassengerText()
    {
        if (m_passenger_ref != null)
        {
            Span<char> text = stackalloc char[PASSENGER_ROOM];
            BusPassengers.s_passengersCount.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
            " / ".CopyTo(text[n..]);
            n += 3;
            BusPassengers.s_passengerCapacity.TryFormat(text[n..], out var m, default, CultureInfo.InvariantCulture);
            m_passenger_ref.SetCharacters(text[..(n + m)]);
        }
    }

    private void UpdateData()
    {
        RefreshPassengerText();
        PassengerSeatController.s_instance?.RefreshView(BusPassengers.s_lastPassengersPickedup, BusPassengers.s_lastPassengersDropped);
        Flash(m_passenger_in_ref, "+ ", BusPassengers.s_lastPassengersPickedup);
        Flash(m_passenger_out_ref, "- ", BusPassengers.s_lastPassengersDropped);
    }

    private static void Flash(Text? text, string sign, int count)
    {
        if (text == null || count <= 0)
        {
            return;
        }

        Span<char> shown = stackalloc char[PASSENGER_ROOM];
        sign.CopyTo(shown);
        count.TryFormat(shown[sign.Length..], out var n, default, CultureInfo.InvariantCulture);
        text.SetCharacters(shown[..(sign.Length + n)]);
        text.Node.GetComponent<FadeOutText>()?.StartFadeOut();
    }
}

/// <summary>Rotating hints, one every 5 s of game time, in table order from a random start.</summary>
public sealed class HintTextController : Component
{
    public Text? m_hintTextRef;
    public const float HINT_DURATION = 5f;
    public static readonly string[] s_hintIds = ["HINT_AD", "HINT_LETTERS", "HINT_GARAGE_SKIN", "HINT_GARAGE_UPGRADE", "HINT_GARAGE_LUCK"];
    internal int m_currentHintId;
    private readonly WaitSeconds m_wait = new(HINT_DURATION);
    private int m_shownVersion;

    protected override void OnFirstFrame()
    {
        m_hintTextRef ??= Node.GetComponent<Text>();
        m_currentHintId = Runtime.Random.Range(0, 5);
        ShowNextHint();
        StartRoutine(RotateHint());
    }

    public void ShowNextHint()
    {
        m_currentHintId = (m_currentHintId + 1) % s_hintIds.Length;
        UpdateDisplay();
    }

    // A language chosen in the settings shows at once, not at the next hint.
    protected override void OnFrame()
    {
        if (m_shownVersion != Localization.TextVersion)
        {
            UpdateDisplay();
        }
    }

    private void UpdateDisplay()
    {
        m_shownVersion = Localization.TextVersion;
        if (m_hintTextRef != null)
        {
            m_hintTextRef.Value = Localization.GetString(s_hintIds[m_currentHintId]);
        }
    }

    // One routine for as long as the hints show: a new one for each hint would be garbage every few seconds.
    private IEnumerator RotateHint()
    {
        while (true)
        {
            yield return m_wait;
            ShowNextHint();
        }
    }
}
