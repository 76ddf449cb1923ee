using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// A rewarded-video button: what a finished video gives is set per button (<see cref="m_adReason"/>): a
/// continue of the run, a growing coin gift, or, on the roulette panel, no video at all but the roulette's
/// spin as soon as the panel exists.
/// </summary>
public sealed class VideoAd : Component
{
    public const int FREE_COINS_COUNT = 500;
    public const int FREE_COINS_MAX_VALUE = 5000;

    /// <summary>The placement every rewarded video is shown under.</summary>
    public const string PLACEMENT = "rewardedVideo";

    public enum AdReason
    {
        Roulette = 0,
        FreeCoins = 1,
        Continue = 2,
    }

    public enum AdNetworkType
    {
        Random = 0,
        VideoAds = 1,
    }

    public AdReason m_adReason = AdReason.Continue;
    public AdNetworkType m_adNetwork = AdNetworkType.VideoAds;
    public Button? m_launchAddButtonRef;
    public Text? m_launchAdTextRef;
    public bool m_hideButton;
    public int m_freeCoinsNextValue = FREE_COINS_COUNT;
    public int m_freeCoinsMultiplier = 1;
    public static bool s_initDone;
    private bool m_playing;
    private string m_labelAmount = "";
    private int m_labelVersion;

    /// <summary>Called when a video of the continue offer ended without being watched to the end.</summary>
    public Action? m_onNotCompleted;

    public bool IsPlaying => m_playing;

    /// <summary>Readies the video service once per process.</summary>
    public static void Init()
    {
        if (s_initDone)
        {
            return;
        }

        if (!Services.Video.IsSupported)
        {
            BWDebug.Log("Rewarded videos are not supported on this platform");
        }

        // Set even when videos are unsupported, so the message above is logged once rather than by
        // every button.
        s_initDone = true;
    }

    public bool IsReady() => true;

    protected override void OnCreated()
    {
        Init();
        if (m_adNetwork == AdNetworkType.Random)
        {
            m_adNetwork = AdNetworkType.VideoAds;
        }

        if (m_launchAddButtonRef != null)
        {
            if (m_hideButton)
            {
                m_launchAddButtonRef.Enabled = false;
            }

            m_launchAddButtonRef.Interactable = false;
        }

        switch (m_adReason)
        {
            case AdReason.FreeCoins:
                SetLabel(m_freeCoinsNextValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case AdReason.Roulette:
                m_launchAddButtonRef?.Node.SetActive(false);
                RouletteController.s_instance?.SpinRoulette();
                break;
        }

        m_launchAddButtonRef?.OnClick.AddListener(PlayRewardedAd);
    }

    protected override void OnFrame()
    {
        // A video can always be offered, so the button comes back every frame (a Disable lasts one frame).
        if (m_launchAddButtonRef == null || m_playing)
        {
            return;
        }

        if (m_hideButton)
        {
            m_launchAddButtonRef.Enabled = true;
        }

        m_launchAddButtonRef.Interactable = true;
        if (m_adReason == AdReason.FreeCoins)
        {
            m_launchAddButtonRef.Node.GetComponent<Animator>()?.SetBool("usable", true);

            // The home screen is only hidden behind the settings: a language chosen there must reach this label too.
            if (m_labelVersion != Localization.TextVersion)
            {
                SetLabel(m_labelAmount);
            }
        }
    }

    public void PlayRewardedAd()
    {
        if (m_playing)
        {
            return;
        }

        // Set before Show, so a callback arriving during that call would still find the flag to
        // clear; set afterwards, it would stay true and block later presses.
        m_playing = true;
        SoundPlayer.PauseMainAudioSource();
        Services.Analytics.CustomEvent("VideoAdStarted", new Dictionary<string, object> { ["reason"] = m_adReason.ToString() });
        // Skipped and Failed both become false here, so the reward code sees just finished or not.
        Services.Video.Show(this, r => OnRewardedAdFinished(r == VideoResult.Finished));
    }

    public void OnRewardedAdFinished(bool videoCompleted)
    {
        m_playing = false;
        SoundPlayer.ResumeMainAudioSource();
        Services.Analytics.CustomEvent("VideoAdCompleted",
            new Dictionary<string, object> { ["reason"] = m_adReason.ToString(), ["finished"] = videoCompleted });
        if (!videoCompleted)
        {
            if (m_adReason == AdReason.Continue)
            {
                m_onNotCompleted?.Invoke();
            }

            // Nothing is paid and the coin amount does not grow, so the next try offers the same
            // gift.
            return;
        }

        switch (m_adReason)
        {
            case AdReason.Continue:
                GameState.OnContinueResult(true);
                break;
            case AdReason.FreeCoins:
                PlayerProfile.AddCoins(m_freeCoinsNextValue);
                // Grows after the payout and is capped: from 500 with a multiplier of 2,
                // successive videos pay 500, 1000, 2000, 4000, then 5000 from there on. The
                // default multiplier of 1 keeps it at 500.
                m_freeCoinsNextValue = Math.Min(FREE_COINS_MAX_VALUE, m_freeCoinsNextValue * m_freeCoinsMultiplier);
                SetLabel(Localization.FormatInteger(m_freeCoinsNextValue));
                break;
        }
    }

    public void Disable()
    {
        if (m_launchAddButtonRef != null)
        {
            m_launchAddButtonRef.Interactable = false;
        }
    }

    public void Enable()
    {
        if (m_launchAddButtonRef != null)
        {
            m_launchAddButtonRef.Interactable = true;
        }
    }

    private void SetLabel(string amount)
    {
        m_labelAmount = amount;
        m_labelVersion = Localization.TextVersion;
        if (m_launchAdTextRef != null)
        {
            m_launchAdTextRef.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                Localization.GetString("GET_FREE_COINS"), amount);
        }
    }

    internal static void ResetStatics() => s_initDone = false;
}
