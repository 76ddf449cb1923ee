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
