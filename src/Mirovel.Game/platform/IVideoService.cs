using System.Collections;
using Mirovel.Engine;

namespace Mirovel.Game.Platform;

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
