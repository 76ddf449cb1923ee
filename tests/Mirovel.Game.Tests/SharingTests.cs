/*
 * Drives the share button, the search for the Pictures folder and the settings' links against a
 * headless host and temporary folders. The constructor points the app's data path and
 * XDG_PICTURES_DIR at those folders before a test body runs, and Dispose puts the variable back
 * before it deletes them. Each test swaps its own fake into Services or the app's hooks, acts,
 * then reads the outcome from disk, the fake, the notice or the log. Environment variables belong
 * to the whole process, so a test that changes one must restore it.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The share button's files, clipboard and notice; the Pictures folder; links from the settings.</summary>
public class SharingTests : GameTest
{
    private readonly HeadlessHost m_host = new(1f / 60f, 2);
    private readonly TempFolder m_data = new();
    private readonly TempFolder m_pictures = new();
    /// <summary>
    /// Read in a field initializer, which runs before the constructor body overwrites the variable.
    /// Null means it was not set, and handing null back in Dispose removes it again.
    /// </summary>
    private readonly string? m_savedPictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");

    public SharingTests()
    {
        m_host.Runtime.App.DataPath = m_data.Path;
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", m_pictures.Path);
        Localization.Init();
    }

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", m_savedPictures);
        m_data.Dispose();
        m_pictures.Dispose();
        base.Dispose();
    }

    private (ScreenShotSharing Share, Text Notice) Button()
    {
        var node = new Node(m_host.Runtime, "Share");
        var notice = new Node(m_host.Runtime, "Notice").AddComponent<Text>();
        var share = node.AddComponent(new ScreenShotSharing { m_noticeRef = notice });
        m_host.Step();
        return (share, notice);
    }

    [Fact]
    public void Sharing_twice_replaces_the_data_folders_picture_keeps_both_in_Pictures_and_puts_the_text_on_the_clipboard()
    {
        var host = new HeadlessShareHost { Picture = [1, 2, 3] };
        Services.Use(Services.Current with { Share = host });
        var (share, notice) = Button();
        share.ShareIt();
        // Kept now because LastPicture names the newer file after the second share; reading 1, 2,
        // 3 through it later shows the first copy survived.
        var first = share.LastPicture;
        // Other bytes tell the two pictures apart. The variable is reassigned as well, so the
        // clipboard text checked below is that of the second share.
        Services.Use(Services.Current with { Share = host = new HeadlessShareHost { Picture = [4, 5] } });
        share.ShareIt();

        Assert.Equal([4, 5], File.ReadAllBytes(Path.Combine(m_data.Path, "screenshots", "src.png")));
        var pictures = Directory.GetFiles(m_pictures.Path).Order().ToArray();
        Assert.Equal(2, pictures.Length);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first!));
        Assert.All(pictures, p => Assert.StartsWith("Mirovel-", Path.GetFileName(p)));
        Assert.Equal("I just did a 0.00Km run in Mirovel, so you think you can do better?", host.ClipboardText);
        Assert.Equal($"Screenshot saved to {share.LastPicture}. The text is on the clipboard.", notice.Value);

        // The notice has to switch its own node off within these 6.5 seconds; the exact moment is
        // left open.
        m_host.StepSeconds(6.5f);
        Assert.False(notice.Node.ActiveSelf);
    }

    [Fact]
    public void A_picture_that_could_not_be_taken_says_so_and_puts_nothing_on_the_clipboard()
    {
        // Leaving Picture unset is what makes the capture fail.
        var host = new HeadlessShareHost();
        Services.Use(Services.Current with { Share = host });
        var (share, notice) = Button();
        share.ShareIt();
        Assert.Null(host.ClipboardText);
        Assert.Empty(Directory.GetFiles(m_pictures.Path));
        Assert.Equal("The screenshot could not be saved.", notice.Value);
    }

    /// <summary>
    /// Each row pairs the content of user-dirs.dirs with the folder it must lead to. A rooted
    /// expectation is compared as it stands, any other is joined to the temporary home, so
    /// "$HOME/Bilder" has to give Bilder inside that home.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    [InlineData("# comment\nXDG_PICTURES_DIR=\"/srv/pics\"", "/srv/pics")]
    [InlineData("XDG_PICTURES_DIR=\"relative/pics\"", "Pictures")] // not absolute: the default
    [InlineData("", "Pictures")]
    public void The_Pictures_folder_is_the_desktops_own(string userDirs, string expected)
    {
        var home = m_pictures.Path;
        var savedHome = Environment.GetEnvironmentVariable("HOME");
        var savedConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            // The constructor set this variable; with it and XDG_CONFIG_HOME cleared, the answer
            // has to come from the file under HOME.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), userDirs);
            Assert.Equal(Path.IsPathRooted(expected) ? expected : Path.Combine(home, expected), PicturesFolder.Find());
        }
        finally
        {
            // XDG_PICTURES_DIR is left to Dispose, which restores it after the test.
            Environment.SetEnvironmentVariable("HOME", savedHome);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", savedConfig);
        }
    }

    /// <summary>
    /// Records the addresses instead of starting a browser, so a test can count and compare them.
    /// </summary>
    private sealed class Opener : IPlatformHooks
    {
        public List<Uri> Opened { get; } = new();

        public void OpenUrl(Uri address) => Opened.Add(address);
    }

    [Theory]
    [InlineData("https://example.org/mirovel", true)]
    [InlineData("http://example.org/a b?q=$(reboot)", true)] // handed over as one address, nothing run
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_of_the_settings_reach_the_browser(string address, bool opened)
    {
        var opener = new Opener();
        m_host.Runtime.App.Hooks = opener;
        Services.Use(Services.Current with
        {
            Settings = new GameSettings { WebAddresses = new Dictionary<string, string> { ["FacebookPage"] = address, ["Site"] = address } },
        });
        var node = new Node(m_host.Runtime, "Links");
        node.AddComponent<FacebookPage>().Open();
        node.AddComponent(new OpenURL { m_URL = "Site" }).Open();
        node.AddComponent(new OpenURL { m_URL = "Missing" }).Open();

        // Two links open because "FacebookPage" and "Site" hold the same address; "Missing" has no
        // entry and opens nothing.
        Assert.Equal(opened ? 2 : 0, opener.Opened.Count);
        if (opened)
        {
            Assert.All(opener.Opened, u => Assert.Equal(new Uri(address), u));
        }
        else
        {
            var refused = LogLines.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("refused to open"));
            var missing = LogLines.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.EndsWith("no address in the settings."));
            // A non-empty address of another kind is refused for both configured links, and just
            // "Missing" lacks one: (2, 1). An empty address counts as none, so all three links
            // report that: (0, 3).
            Assert.Equal(address.Length == 0 ? (0, 3) : (2, 1), (refused, missing));
        }

        Assert.Contains(LogLines.Lines, l => l.Message == "Link \"Missing\": no address in the settings.");
    }
}
