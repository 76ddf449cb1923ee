using System.Collections;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>How a rewarded video ended; only a finished one earns its reward.</summary>
public enum VideoResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>Shows rewarded videos. The component asks it and is told how the video ended.</summary>
public interface IRewardedVideoService
{
    bool IsSupported { get; }

    /// <summary>Shows a video; <paramref name="done"/> is called on the main thread when it ends.</summary>
    void Show(Component owner, Action<VideoResult> done);
}

/// <summary>
/// Stands in for the rewarded-video service until the video overlay exists: it reports a finished video
/// after a short wait of real time (game time is frozen while the continue offer is open).
/// </summary>
public sealed class StandInVideoService : IRewardedVideoService
{
    public float WaitSeconds { get; set; } = 1.5f;

    public VideoResult Result { get; set; } = VideoResult.Finished;

    public bool IsSupported => true;

    public void Show(Component owner, Action<VideoResult> done)
    {
        if (!owner.IsActiveAndEnabled)
        {
            done(VideoResult.Failed);
            return;
        }

        owner.StartRoutine(Wait(done));
    }

    private IEnumerator Wait(Action<VideoResult> done)
    {
        yield return new WaitRealSeconds(WaitSeconds);
        done(Result);
    }
}

/// <summary>A rewarded-video button. With the reason <see cref="AdReason.Continue"/> a finished video continues the run.</summary>
public sealed class VideoAd : Component
{
    public enum AdReason
    {
        Roulette = 0,
        FreeCoins = 1,
        Continue = 2,
    }

    public static IRewardedVideoService s_service = new StandInVideoService();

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
        s_service.Show(this, r => OnRewardedAdFinished(r == VideoResult.Finished));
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
