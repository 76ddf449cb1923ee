using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The home screen's two offers, as scene data: the free-coins video button under the settings button, and the
/// cross-promotion panel at the right edge (its poster opens the promoted game's page; a small X closes it).
/// </summary>
internal static class HomeAds
{
    public static void Build(Node home)
    {
        var topLeft = new Vector2(0f, 1f);
        var free = UiBuild.Button(home, "FreeCoins", topLeft, new Vector2(24f, -154f), new Vector2(220f, 60f), Color.FromHex(0xF2A516), "", 26);
        free.Node.AddComponent(new VideoAd
        {
            m_adReason = VideoAd.AdReason.FreeCoins,
            m_launchAddButtonRef = free,
            m_launchAdTextRef = free.Node.FindChild("Label")!.GetComponent<Text>(),
        });

        var panel = UiBuild.Rect(home, "CrossPromo", new Vector2(1f, 0.5f), new Vector2(-24f, 40f), new Vector2(AdPosters.Width, AdPosters.Height));
        var poster = panel.AddComponent<Image>();
        poster.Sprite = Sprite.Whole(AdPosters.CrossPromo);
        var install = panel.AddComponent<Button>();
        var promo = panel.AddComponent(new CrossPromoAdPanel());
        install.OnClick.AddPersistentListener(MenuSounds.Click);
        install.OnClick.AddPersistentListener(promo.InstallApp);
        var close = UiBuild.Button(panel, "Close", new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(36f, 36f), Color.FromHex(0x22283A), "X", 22);
        close.OnClick.AddPersistentListener(promo.OnCloseRequest);
    }
}
