using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>
/// Rewarded videos on a desktop, where there is no ad network: the game's own trailer
/// (<see cref="RewardedClip"/>), always there, offline too.
/// </summary>
public sealed class ClipVideoService : IRewardedVideoService
{
    /// <summary>Length of the clip in seconds of real time.</summary>
    public const float CLIP_SECONDS = 15f;

    public float ClipSeconds { get; init; } = CLIP_SECONDS;

    public bool IsSupported => true;

    /// <summary>The clip on screen, or null.</summary>
    public RewardedClip? Showing { get; private set; }

    public void Show(Component owner, Action<VideoResult> done)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(done);
        if (!owner.IsActiveAndEnabled || Showing.IsAlive())
        {
            done(VideoResult.Failed);
            return;
        }

        var runtime = owner.Runtime;
        var clip = RewardedClip.Open(runtime, ClipSeconds);
        Showing = clip;
        clip.Play(RewardedClip.BuildTrailer(), result =>
        {
            Showing = null;
            // The log says how the clip ended: window tests and bug reports follow it.
            runtime.Log.Info("Video " + result.ToString().ToLowerInvariant());
            done(result);
        });
    }
}
