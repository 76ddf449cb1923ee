using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>A rewarded-video button. With the reason <see cref="AdReason.Continue"/> a finished video continues the run.</summary>
public sealed class VideoAd : Component
{
    public enum AdReason
    {
        Roulette = 0,
        FreeCoins = 1,
        Continue = 2,
    }

    public AdReason m_adReason = AdReason.Continue;
    public Button? m_launchAddButtonRef;
    public Text? m_launchAdTextRef;
    private bool m_playing;

    /// <summary>Called when a video of the continue offer ended without being watched to the end.</summary>
    public Action? m_onNotCompleted;

    public bool IsPlaying => m_playing;

    public bool IsReady() => true;

    public void PlayRewardedAd()
    {
        if (m_playing)
        {
            return;
        }

        m_playing = true;
        Services.Video.Show(this, r => OnRewardedAdFinished(r == VideoResult.Finished));
    }

    public void OnRewardedAdFinished(bool videoCompleted)
    {
        m_playing = false;
        if (m_adReason != AdReason.Continue)
        {
            return;
        }

        if (videoCompleted)
        {
            GameState.OnContinueResult(true);
        }
        else
        {
            m_onNotCompleted?.Invoke();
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
}
