/*
 * Runs the timed choice between paying coins, watching a video and giving up. Enabling the
 * component prepares the video and starts a countdown routine. Paying or letting the time run out
 * reports the outcome to GameState.OnContinueResult, while choosing the video only sets m_aborted.
 * That flag is shared by the handlers and the routine, and keeps a countdown that ends after a
 * choice from reporting a refusal.
 */
using System.Collections;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The continue offer: 1000 coins or a rewarded video, for 3 seconds of real time (game time is frozen
/// meanwhile), shown by a draining slider. A video that is not watched to the end gives the countdown back,
/// so the player can still pay or let it run out.
/// </summary>
public sealed class ContinueController : Component
{
    public const int CONTINUE_COIN_VALUE = 1000;
    public const int DISPLAY_DURATION = 3;
    public Text? m_totalCoinsRemaining;
    public Button? m_continueCoinsButtonRef;
    public Text? m_continueCoinsTextRef;
    public Slider? m_cooldownSlider;
    public VideoAd? m_adProvider;
    [RuntimeState] public bool m_aborted;
    private Routine? m_timer;

    protected override void OnFirstFrame()
    {
        if (m_continueCoinsTextRef != null)
        {
            m_continueCoinsTextRef.Value = Localization.FormatInteger(CONTINUE_COIN_VALUE);
        }
    }

    protected override void OnEnabled()
    {
        if (m_adProvider != null)
        {
            m_adProvider.m_adReason = VideoAd.AdReason.Continue;
            m_adProvider.m_onNotCompleted = RestartCountdown;
            m_adProvider.Enable();
        }

        var coins = PlayerProfile.GetCoins();
        if (m_continueCoinsButtonRef != null)
        {
            m_continueCoinsButtonRef.Interactable = coins >= CONTINUE_COIN_VALUE;
        }

        if (m_totalCoinsRemaining != null)
        {
            m_totalCoinsRemaining.Value = Localization.FormatInteger(coins);
        }

        m_aborted = false;
        m_timer = StartRoutine(TriggerTimer());
    }

    private IEnumerator TriggerTimer()
    {
        // A fixed deadline, so slow frames do not lengthen the offer: with an end at 103.0, a
        // frame at 101.2 leaves 1.8.
        var end = Time.RealTimeSinceStartup + DISPLAY_DURATION;
        if (m_cooldownSlider != null)
        {
            m_cooldownSlider.MinValue = 0f;
            m_cooldownSlider.MaxValue = DISPLAY_DURATION;
            m_cooldownSlider.Value = DISPLAY_DURATION;
        }

        var remaining = (float)DISPLAY_DURATION;
        while (remaining > 0f)
        {
            if (m_cooldownSlider != null)
            {
                m_cooldownSlider.Value = remaining;
            }

            remaining = (float)Math.Max(0.0, end - Time.RealTimeSinceStartup);
            yield return null;
        }

        if (m_cooldownSlider != null)
        {
            m_cooldownSlider.Value = 0f;
        }

        // Tested only after the drain: a choice lets the slider run on, but the routine then ends
        // without a result.
        if (m_aborted)
        {
            yield break;
        }

        if (m_continueCoinsButtonRef != null)
        {
            // Expiry leaves m_aborted false, so OnContinueCoins would still accept a call;
            // disabling the button closes that choice.
            m_continueCoinsButtonRef.Interactable = false;
        }

        m_adProvider?.Disable();
        GameState.OnContinueResult(false);
    }

    public void OnContinueCoins()
    {
        if (m_aborted || PlayerProfile.GetCoins() < CONTINUE_COIN_VALUE)
        {
            return;
        }

        // Set before the result is reported, so neither a second click nor the running countdown
        // can settle the offer again.
        m_aborted = true;
        PlayerProfile.DebitCoins(CONTINUE_COIN_VALUE);
        GameState.OnContinueResult(true);
    }

    public void OnContinueAd() => m_aborted = true;

    private void RestartCountdown()
    {
        if (!Node.ActiveInHierarchy)
        {
            return;
        }

        // OnContinueAd leaves the old routine running; once m_aborted is cleared, it would report
        // a refusal at its earlier deadline.
        StopRoutine(m_timer);
        m_aborted = false;
        m_adProvider?.Enable();
        m_timer = StartRoutine(TriggerTimer());
    }
}
