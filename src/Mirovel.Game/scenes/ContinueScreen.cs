using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The continue offer, as scene data: the balance, a coin button and a video button side by side, the
/// countdown bar. Driven by its <see cref="ContinueController"/>; the screen flow shows and hides it.
/// Keyboard and gamepad reach the coin button first, then the video button to its right.
/// </summary>
internal static class ContinueScreen
{
    public static void Build(Node screen)
    {
        UiBuild.Panel(screen, "Dim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000f, 4000f), new Color(0f, 0f, 0f, 0.55f));
        var centre = new Vector2(0.5f, 0.5f);
        UiBuild.Label(screen, "Title", centre, new Vector2(0f, 170f), new Vector2(700f, 90f), "CONTINUE_TITLE", 72, InGameUIScene.Ink, localize: true);
        var balance = UiBuild.Label(screen, "Balance", centre, new Vector2(0f, 95f), new Vector2(500f, 40f), "0", 30, InGameUIScene.Gold);
        var coinButton = UiBuild.Button(screen, "CoinButton", centre, new Vector2(-170f, -10f), new Vector2(300f, 110f), InGameUIScene.Teal, "", 44);
        var price = coinButton.Node.FindChild("Label")!.GetComponent<Text>()!;
        price.Color = InGameUIScene.Gold;
        var videoButton = UiBuild.Button(screen, "VideoButton", centre, new Vector2(170f, -10f), new Vector2(300f, 110f), InGameUIScene.Coral, "CTN_AD", 44, localize: true);
        var ad = videoButton.Node.AddComponent(new VideoAd { m_adReason = VideoAd.AdReason.Continue, m_launchAddButtonRef = videoButton });
        var slider = UiBuild.Bar(screen, "Countdown", centre, new Vector2(0f, -120f), new Vector2(640f, 22f), new Color(1f, 1f, 1f, 0.25f), InGameUIScene.Gold);
        var offer = screen.AddComponent(new ContinueController
        {
            m_totalCoinsRemaining = balance,
            m_continueCoinsButtonRef = coinButton,
            m_continueCoinsTextRef = price,
            m_cooldownSlider = slider,
            m_adProvider = ad,
        });
        coinButton.OnClick.AddPersistentListener(offer.OnContinueCoins);
        videoButton.OnClick.AddPersistentListener(offer.OnContinueAd);
    }
}
