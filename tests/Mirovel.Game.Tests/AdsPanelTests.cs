/*
 * Runs the real home screen and checks two kinds of advertising: the cross-promotion panel and the
 * posters on roadside boards. The panel tests call StartWithLink, which puts the link into the
 * settings and a recording Opener into the runtime before booting; they then click by node path
 * and look at the opened addresses, the analytics events or the log. The board test needs no home
 * screen and builds its nodes directly.
 */
using Mirovel.Engine;
using Mirovel.Game.Content;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The advertising boards' posters and the cross-promotion panel of the real home screen.</summary>
public class AdsPanelTests : MenuTestBase
{
    /// <summary>
    /// Records the addresses instead of opening a browser, so a test can check both what was opened
    /// and how often.
    /// </summary>
    private sealed class Opener : IPlatformHooks
    {
        public List<Uri> Opened { get; } = new();

        public void OpenUrl(Uri address) => Opened.Add(address);
    }

    private readonly Opener m_opener = new();

    /// <summary>
    /// Settings and hooks go in before Boot so that the home screen starts with them. A null
    /// address gives an empty dictionary, which tests a missing entry rather than a null one.
    /// </summary>
    private void StartWithLink(string? address)
    {
        var links = address == null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["CrossPromo"] = address };
        Services.Use(Services.Current with { Settings = Services.Settings with { WebAddresses = links } });
        Runtime.App.Hooks = m_opener;
        Boot();
        Settle(1f);
    }

    [Fact]
    public void The_panel_shows_on_the_home_screen_and_its_poster_opens_the_https_page_once()
    {
        StartWithLink("https://example.org/quenlow?from=mirovel&x=1");
        Assert.True(Shown("HomeScreen/CrossPromo"));
        Assert.Contains(Analytics.Events, e => e.Name == "CrossPromoPanelShowed" && (string)e.Values["game"] == "Quenlow");

        Click("HomeScreen/CrossPromo");
        Assert.Equal("https://example.org/quenlow?from=mirovel&x=1", Assert.Single(m_opener.Opened).AbsoluteUri);
        Assert.Contains(Analytics.Events, e => e.Name == "CrossPromoPanelClicked");
        // Either outcome counts as hidden: the node is gone, or it is still there but inactive.
        Assert.False(Find("HomeScreen/CrossPromo")?.ActiveSelf ?? false);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("example.org; rm -rf ~")]
    [InlineData(null)]
    public void Anything_but_an_http_or_https_address_is_refused_and_logged(string? address)
    {
        StartWithLink(address);
        // The panel can be clicked even with a bad or missing address. The refusal comes at the
        // click and leaves a warning that names the CrossPromo entry.
        Click("HomeScreen/CrossPromo");
        Assert.Empty(m_opener.Opened);
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("CrossPromo", StringComparison.Ordinal));
    }

    [Fact]
    public void The_close_button_hides_the_panel_without_opening_anything()
    {
        StartWithLink("https://example.org/");
        Click("HomeScreen/CrossPromo/Close");
        Assert.False(Find("HomeScreen/CrossPromo")?.ActiveSelf ?? false);
        Assert.Empty(m_opener.Opened);
    }

    [Fact]
    public void A_board_shows_one_of_the_game_posters_on_its_own_material()
    {
        // Starts on the first poster, so the check after the loop can tell whether a board wrote
        // its choice into the shared material.
        var shared = new Material(Color.White, AdPosters.Boards[0]);
        var seen = new HashSet<Texture>();
        // Fixed seeds make the forty draws the same on each run, so the test cannot fail by
        // chance.
        for (var seed = 0; seed < 40; seed++)
        {
            var node = new Node(Runtime, "AdPoster");
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.Set(RoadProps.AdPoster, shared);
            node.AddComponent(new AdsMediator { m_potentialAdsTexturesList = AdPosters.Boards, m_random = new Random(seed) });
            // The poster is chosen while the host steps, so the material is read after this.
            Host.Step();
            Assert.Contains(renderer.Material.MainTexture!, AdPosters.Boards);
            seen.Add(renderer.Material.MainTexture!);
        }

        Assert.Same(AdPosters.Boards[0], shared.MainTexture); // the shared material is left alone
        // Each texture seen is known to come from Boards, so equal counts mean that every poster
        // was drawn at least once.
        Assert.Equal(AdPosters.Boards.Length, seen.Count);
    }
}
