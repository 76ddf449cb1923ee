/*
 * Lays out the statistics screen as a table-driven list, pairing a text key with a function that
 * attaches the component for its figure. Build makes a label and an empty value text per entry,
 * then runs the function on the value's node. It adds no back button and returns nothing, so the
 * caller supplies the way out.
 */
using System.Numerics;
using Mirovel.Engine;
using static Mirovel.Game.ScreenPalette;

namespace Mirovel.Game;

/// <summary>The player's lifetime figures, one row each: a localized label and the figure its component writes.</summary>
public static class StatsScreen
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Node panel)
    {
        Backdrop(panel, 0.45f);
        UiBuild.Label(panel, "Title", Top, new Vector2(0f, -40f), new Vector2(800f, 80f), "PROGRESSION", 60, Gold, localize: true);
        // The key doubles as node name and initial text, so it must be unique here and exist in
        // the localization.
        var rows = new (string Key, Func<Node, Component> Figure)[]
        {
            ("CURRENT_LEVEL", n => n.AddComponent<ShowRank>()),
            ("TOTAL_KM", n => n.AddComponent<ShowTotalKm>()),
            ("TOTAL_COINS", n => n.AddComponent<ShowTotalCoins>()),
            ("TOTAL_PASSENGER", n => n.AddComponent<ShowTotalPassengersDropped>()),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // Gives 150, 70, -10 and -90; a fifth row would land at -170.
            var y = 150f - i * 80f;
            UiBuild.Label(panel, rows[i].Key, Centre, new Vector2(-270f, y), new Vector2(520f, 64f), rows[i].Key, 36, Ink, TextAnchor.MiddleRight, localize: true);
            var figure = UiBuild.Label(panel, rows[i].Key + "_Value", Centre, new Vector2(220f, y), new Vector2(420f, 64f), "", 40, Gold, TextAnchor.MiddleLeft);
            // Runs after Label, so the node already has its Text when the component arrives.
            rows[i].Figure(figure.Node);
        }

        UiBuild.Label(panel, "Version", new Vector2(1f, 0f), new Vector2(-24f, 110f), new Vector2(240f, 36f), "", 22, new Color(1f, 1f, 1f, 0.6f), TextAnchor.MiddleRight)
            .Node.AddComponent<VersionNumber>();
    }
}
