/*
 * Checks that watching a clip to its end pays out coins, and that a closed or destroyed clip pays
 * nothing. The constructor installs a video service with short clips, FreeCoinsButton builds the
 * button with its VideoAd, and Watch plays one clip through or closes it. Results are read from
 * the player's coins, the button's label and the recorded analytics events. The last test looks at
 * the trailer cards by themselves.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The free-coins button and the video clip it plays, on a canvas of their own.</summary>
public class AdsVideoTests : GameTestBase
{
    /// <summary>
    /// Half a second is shorter than the 0.6 seconds that Watch steps, so a clip left alone is over
    /// by then.
    /// </summary>
    private readonly ClipVideoService m_video = new() { ClipSeconds = 0.5f };

    public AdsVideoTests() => Services.Use(Services.Current with { Video = m_video });

    private VideoAd FreeCoinsButton(int multiplier)
    {
        var canvas = new Node(Runtime, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().FillParent();
        var button = UiBuild.Button(canvas, "FreeCoins", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f), Color.Grey, "", 30);
        var label = button.Node.FindChild("Label")!.GetComponent<Text>()!;
        return button.Node.AddComponent(new VideoAd
        {
            m_adReason = VideoAd.AdReason.FreeCoins,
            m_launchAddButtonRef = button,
            m_launchAdTextRef = label,
            m_freeCoinsMultiplier = multiplier,
        });
    }

    /// <summary>
    /// Builds the expected label from the same localized pattern and number format, so the tests do
    /// not depend on the wording of a language.
    /// </summary>
    private static string Label(int coins) => string.Format(Localization.GetString("GET_FREE_COINS"), Localization.FormatInteger(coins));

    /// <summary>
    /// Plays one clip from press to finish. It expects the clip to be showing one step after the
    /// press and gone at the end, so it can be called repeatedly.
    /// </summary>
    private void Watch(VideoAd ad, bool toTheEnd)
    {
        ad.m_launchAddButtonRef!.OnClick.Invoke();
        Host.Step();
        Assert.NotNull(m_video.Showing);
        if (toTheEnd)
        {
            Host.StepSeconds(0.6f);
        }
        else
        {
            m_video.Showing!.Close();
            Host.Step();
        }

        Assert.Null(m_video.Showing);
    }

    /// <summary>
    /// The gift is multiplied after each finished video and capped at 5000. With multiplier 2 it
    /// goes 500, 1000, 2000, 4000, and then 8000 is cut to 5000; with multiplier 1 it stays at 500.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 500, 500, 500 }, 500)]
    [InlineData(2, new[] { 500, 1000, 2000, 4000, 5000, 5000 }, 5000)]
    public void Each_watched_video_gives_the_gift_and_the_gift_grows_to_its_ceiling(int multiplier, int[] gifts, int nextGift)
    {
        Host.Step();
        var ad = FreeCoinsButton(multiplier);
        Host.Step();
        Assert.Equal(Label(500), ad.m_launchAdTextRef!.Value);
        Assert.True(ad.m_launchAddButtonRef!.Interactable);

        // Coins add up over the videos, so each check is against a running total: 500, 1500, 3500
        // and so on for multiplier 2.
        var before = 0;
        foreach (var gift in gifts)
        {
            Watch(ad, toTheEnd: true);
            Assert.Equal(before + gift, PlayerProfile.GetCoins());
            before += gift;
        }

        Assert.Equal(Label(nextGift), ad.m_launchAdTextRef.Value);
        Assert.All(Analytics.Events.Where(e => e.Name.StartsWith("VideoAd", StringComparison.Ordinal)), e => Assert.Equal("FreeCoins", e.Values["reason"]));
        Assert.Equal(gifts.Length, Analytics.Events.Count(e => e.Name == "VideoAdCompleted" && (bool)e.Values["finished"]));
    }

    [Fact]
    public void A_closed_video_gives_nothing_and_leaves_the_gift_as_it_was()
    {
        Host.Step();
        // Multiplier 2 matters here: if a closed video wrongly raised the gift, the label would
        // read 1000. With multiplier 1 the mistake would not show.
        var ad = FreeCoinsButton(2);
        Host.Step();
        Watch(ad, toTheEnd: false);
        Assert.Equal(0, PlayerProfile.GetCoins());
        Assert.Equal(Label(500), ad.m_launchAdTextRef!.Value);
        Assert.False((bool)Analytics.Events.Single(e => e.Name == "VideoAdCompleted").Values["finished"]);
    }

    [Fact]
    public void A_second_press_while_the_clip_plays_opens_no_second_clip_and_a_torn_down_clip_reports_a_failure()
    {
        Host.Step();
        var ad = FreeCoinsButton(1);
        Host.Step();
        // Both presses come before the next step, so the second must be refused even though no
        // frame has passed since the first.
        ad.m_launchAddButtonRef!.OnClick.Invoke();
        ad.m_launchAddButtonRef.OnClick.Invoke();
        Host.Step();
        Assert.Single(Analytics.Events, e => e.Name == "VideoAdStarted");
        // Destroys the clip's node without calling Close. The ad must still get an answer: one
        // completed event and no coins.
        Runtime.Destroy(m_video.Showing!.Node);
        Host.Step();
        Assert.Null(m_video.Showing);
        Assert.Equal(0, PlayerProfile.GetCoins());
        Assert.Single(Analytics.Events, e => e.Name == "VideoAdCompleted");
    }

    [Fact]
    public void The_trailer_shows_what_is_still_locked_and_everything_once_all_is_unlocked()
    {
        CarRapide.InitSkins();
        var cards = RewardedClip.BuildTrailer();
        Assert.Contains(cards, c => c.Title == Localization.GetString("MODE_TURBO"));
        Assert.Contains(cards, c => c.Title == "SENEGAL");
        Assert.DoesNotContain(cards, c => c.Title == "CLASSIC");

        // With every skin unlocked and the level reported as 40, nothing is left to tease. The
        // trailer must then fall back to its full set of six cards, not an empty one.
        foreach (var skin in CarRapide.s_skins)
        {
            skin.m_isUnlocked = true;
        }

        FrontendSeams.OnGetCurrentLevel = () => 40;
        cards = RewardedClip.BuildTrailer();
        Assert.Equal(6, cards.Count);
        Assert.All(cards, c => Assert.NotNull(c.Picture));
    }
}
