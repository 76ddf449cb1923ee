using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>An advertising board of the scenery: on its first frame it shows one of its posters, drawn at random.</summary>
public sealed class AdsMediator : Component
{
    public Texture[] m_potentialAdsTexturesList = [];

    /// <summary>
    /// The draw's source: a poster shapes no road, so it leaves the engine's shared source (and every seeded
    /// road) alone. Tests set a seeded one.
    /// </summary>
    public Random m_random = Random.Shared;

    protected override void OnFirstFrame()
    {
        if (m_potentialAdsTexturesList.Length == 0 || Node.GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }

        var count = m_potentialAdsTexturesList.Length;
        // The daily race lays the same road, posters included, for every player: there the board's place picks.
        var index = GameState.s_gameMode == Mode.DailyRace
            ? (int)((uint)Math.Round(Node.Position.Z) * 2654435761u % (uint)count)
            : m_random.Next(0, count);
        var poster = m_potentialAdsTexturesList[index];
        renderer.Material.MainTexture = poster;
    }
}

/// <summary>
/// The panel that advertises the maker's other game and opens its page in the desktop's browser: the address
/// is the settings' web address "CrossPromo" (only http or https is ever opened; anything else is refused and
/// logged, by <see cref="WebLinks"/>).
/// </summary>
public sealed class CrossPromoAdPanel : Component
{
    public const string GAME = "Quenlow";

    /// <summary>Name of the promoted game's page among the settings' web addresses.</summary>
    public const string m_link = "CrossPromo";

    public Node? m_panel;

    protected override void OnFirstFrame() => Show();

    public void Show()
    {
        Services.Analytics.CustomEvent("CrossPromoPanelShowed", new Dictionary<string, object> { ["game"] = GAME });
        (m_panel ?? Node).SetActive(true);
    }

    public void InstallApp()
    {
        Services.Analytics.CustomEvent("CrossPromoPanelClicked", new Dictionary<string, object> { ["game"] = GAME });
        WebLinks.OpenSetting(m_link);
        Hide();
    }

    public void OnCloseRequest() => Hide();

    public void Hide() => (m_panel ?? Node).SetActive(false);
}
