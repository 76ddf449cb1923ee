/*
 * Fills a node given by the caller with the recap or the reward screen and returns the controller
 * that works on it. Both builders begin with Backdrop, place texts and pictures around the centre,
 * add a button if they get a callback, and finish by attaching a controller that holds references
 * to the parts just made.
 */
using System.Numerics;
using Mirovel.Engine;
using static Mirovel.Game.ScreenPalette;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The two screens between a run's end and the game-over screen: the progression recap (a slider from the old
/// level towards the new one) and the reward of each level gained. Each has one continue button; the screen
/// flow decides what it does.
/// </summary>
public static class RecapScreens
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static RestrictedProgressionSliderController BuildRecap(Node screen, Action? onContinue = null)
    {
        Backdrop(screen);
        UiBuild.Label(screen, "Title", Centre, new Vector2(0f, 105f), new Vector2(800f, 80f), "PROGRESSION", 60, Gold, localize: true);
        // The bar reaches 280 to each side and the discs, 96 wide at ±340, begin at 292, so 12
        // units stay free between them. Move or widen them together.
        var slider = UiBuild.Bar(screen, "Slider", Centre, new Vector2(0f, -10f), new Vector2(560f, 36f), new Color(0f, 0f, 0f, 0.55f), Gold);
        var current = LevelDisc(screen, "CurrentLevel", new Vector2(-340f, -10f));
        var next = LevelDisc(screen, "NextLevel", new Vector2(340f, -10f));
        ContinueButton(screen, onContinue);
        // Sits on the slider's node, not on the screen, and receives the texts inside the discs.
        // It comes last because those must exist first.
        return slider.Node.AddComponent(new RestrictedProgressionSliderController { m_curentLvl = current, m_nextLvl = next, m_speed = 2.5f });
    }

    public static RewardScreenController BuildReward(Node screen, Action? onContinue = null)
    {
        Backdrop(screen);
        var header = UiBuild.Label(screen, "Header", Centre, new Vector2(0f, 125f), new Vector2(900f, 70f), "", 52, Gold);
        var title = UiBuild.Label(screen, "Title", Centre, new Vector2(0f, 72f), new Vector2(900f, 50f), "", 34, Ink);
        var image = UiBuild.Panel(screen, "Picture", Centre, new Vector2(0f, -28f), new Vector2(240f, 140f), Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Shares its centre with the picture above, so the two overlap whenever both are visible;
        // the controller receives both.
        var coins = UiBuild.Panel(screen, "CoinsPicture", Centre, new Vector2(0f, -28f), new Vector2(120f, 120f), Color.White);
        coins.Sprite = MenuSprites.Coin;
        coins.RaycastTarget = false;
        var name = UiBuild.Label(screen, "Name", Centre, new Vector2(0f, -140f), new Vector2(900f, 56f), "", 42, Ink);
        ContinueButton(screen, onContinue);
        return screen.AddComponent(new RewardScreenController
        {
            m_imageRef = image,
            m_rewardHeaderRef = header,
            m_rewardTitleRef = title,
            m_rewardNameRef = name,
            m_coinsImageRef = coins,
        });
    }

    private static void Backdrop(Node screen)
    {
        // The class name is required: this class's own Backdrop hides the statically imported one.
        ScreenPalette.Backdrop(screen, Dim.A);
        var frame = UiBuild.Panel(screen, "Frame", Centre, new Vector2(0f, -12f), new Vector2(980f, 376f), Frame);
        frame.RaycastTarget = false;
    }

    /// <summary>
    /// Returns the empty label inside the disc, not the disc, since the controller needs the text.
    /// </summary>
    private static Text LevelDisc(Node screen, string name, Vector2 position)
    {
        var disc = UiBuild.Panel(screen, name, Centre, position, new Vector2(96f, 96f), Gold);
        disc.Sprite = HudSprites.Disc;
        disc.RaycastTarget = false;
        return UiBuild.Label(disc.Node, "Level", Centre, Vector2.Zero, new Vector2(96f, 96f), "", 44, Frame);
    }

    /// <summary>A continue button of the screen's own, for a flow whose screens do not bring one.</summary>
    private static void ContinueButton(Node screen, Action? onContinue)
    {
        // InGameScreens passes no callback, so its screens get no button here.
        if (onContinue == null)
        {
            return;
        }

        var button = UiBuild.Button(screen, "Continue", Centre, new Vector2(0f, -180f), new Vector2(320f, 84f), Teal, "CONTINUE", 38, localize: true);
        button.OnClick.AddPersistentListener(onContinue);
    }
}
