using System.Numerics;
using Mirovel.Engine;
using static Mirovel.Game.ScreenPalette;

namespace Mirovel.Game;

/// <summary>The credits: a column of role titles and names that rolls up the screen in a loop.</summary>
public static class CreditsScreen
{
    /// <summary>Who made what, next to the four role titles in their order.</summary>
    /// <summary>The settings' "WebAddresses" entry of the website button.</summary>
    public const string WEBSITE_SETTING = "Website";

    internal static readonly string[] s_people = ["Awa Ndiaye", "Lucas Martin", "Mei Chen", "Omar Sall"];

    private static readonly (string Title, string[] Lines)[] s_more =
    [
        ("EXTRA_SFX", ["Mirovel synthesizer"]),
        ("FONTS", ["DejaVu Sans (Bitstream Vera licence)", "Droid Sans Fallback (Apache 2.0)"]),
    ];

    public static CreditsScrolling Build(Node panel)
    {
        Backdrop(panel, 0.6f);
        var lines = new List<(string Text, bool Title)>();
        for (var i = 0; i < Localization.CreditTitleKeys.Count; i++)
        {
            lines.Add((Localization.CreditTitleKeys[i], true));
            lines.Add((s_people[i], false));
        }

        foreach (var (title, names) in s_more)
        {
            lines.Add((title, true));
            lines.AddRange(names.Select(n => (n, false)));
        }

        lines.Add(("THANK_YOU", true));

        const float lineHeight = 56f;
        const float gap = 36f;
        var height = lines.Count * lineHeight + lines.Count(l => l.Title) * gap;
        // Anchored at the bottom with its top edge there: it starts just below the window and rolls up.
        var roll = UiBuild.Rect(panel, "Roll", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900f, height));
        // Under the frame's back button, which stays readable as the names pass.
        roll.SetSiblingIndex(1);
        var rect = roll.GetComponent<RectTransform>()!;
        rect.Pivot = new Vector2(0.5f, 1f);
        var y = 0f;
        foreach (var (text, title) in lines)
        {
            if (title)
            {
                y -= gap;
            }

            UiBuild.Label(roll, text, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(900f, lineHeight), text,
                title ? 38 : 32, title ? Gold : Ink, localize: title);
            y -= lineHeight;
        }

        BuildLinks(panel);
        return panel.AddComponent(new CreditsScrolling { m_mainCanvas = rect });
    }

    /// <summary>The game's pages, bottom-right; each button hides itself while the settings give it no address.</summary>
    private static void BuildLinks(Node panel)
    {
        var corner = new Vector2(1f, 0f);
        var size = new Vector2(240f, 76f);
        var site = UiBuild.Button(panel, "Website", corner, new Vector2(-24f, 24f), size, Teal, "LINK_WEBSITE", 30, localize: true);
        var url = site.Node.AddComponent(new OpenURL { m_URL = WEBSITE_SETTING });
        site.OnClick.AddPersistentListener(url.Open);
        var page = UiBuild.Button(panel, "SocialPage", corner, new Vector2(-284f, 24f), size, Teal, "LINK_PAGE", 30, localize: true);
        var social = page.Node.AddComponent<FacebookPage>();
        page.OnClick.AddPersistentListener(social.Open);
    }
}
