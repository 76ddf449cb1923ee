/*
 * Assembles the leaderboard panel and returns the LeaderBoardPanel component that runs it. Build
 * makes the backing, calls Entries once for the world list and once for the friends list, and adds
 * a toggle button with two icons. The resulting nodes and row arrays all go to the component,
 * whose ToggleType is then bound to the button.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;
using static Mirovel.Game.ScreenPalette;

namespace Mirovel.Game;

/// <summary>
/// The home screen's sliding leaderboard panel, as scene data: a 300-unit-wide panel waiting just past the left
/// edge, a title and three rows for each list, and the world/friends toggle in its top-right corner.
/// </summary>
public static class LeaderBoardPanelBuilder
{
    /// <summary>
    /// Holds the title and three rows: the third row starts 54 + 2 * 46 = 146 below the top and is
    /// 42 high, ending at 188 with 8 to spare. Another row needs 46 more.
    /// </summary>
    public const float HEIGHT = 196f;
    private const float ROW = 46f;
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Color Slate = Color.FromHex(0x34405A);

    /// <summary>The panel, anchored at the bottom-left of <paramref name="screen"/> with its bottom <paramref name="bottom"/> units up.</summary>
    public static LeaderBoardPanel Build(Node screen, float bottom)
    {
        // Placed one panel width to the left, so its right edge touches the screen's edge and a
        // slide of PANEL_SIZE reveals it whole.
        var panel = UiBuild.Panel(screen, "LeaderBoardPanel", Vector2.Zero, new Vector2(-LeaderBoardPanel.PANEL_SIZE, bottom),
            new Vector2(LeaderBoardPanel.PANEL_SIZE, HEIGHT), PanelBack);
        panel.RaycastTarget = false;
        var node = panel.Node;

        // Both lists fill the same area and neither is hidden here; showing one at a time is left
        // to the component.
        var (world, worldRows) = Entries(node, "WorldEntries", "LB_WORLD");
        var (friends, friendsRows) = Entries(node, "FriendsEntries", "LB_FRIENDS");

        var toggle = UiBuild.Button(node, "Toggle", new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(56f, 44f), Slate, "", 20);
        var worldIcon = Icon(toggle.Node, "WorldIcon", LeaderboardIcons.World);
        var friendIcon = Icon(toggle.Node, "FriendsIcon", LeaderboardIcons.Friends);

        var controller = node.AddComponent(new LeaderBoardPanel
        {
            m_entriesWorldRef = world,
            m_rankSlots = worldRows,
            m_entriesFriendsRef = friends,
            m_friendsRankSlots = friendsRows,
            m_typeToggleButtonRef = toggle,
            m_worldIconRef = worldIcon,
            m_friendIconRef = friendIcon,
        });
        // Bound last because the listener is a method of the component just created.
        toggle.OnClick.AddPersistentListener(controller.ToggleType);
        return controller;
    }

    private static (Node Entries, LeaderBoardRow[] Rows) Entries(Node panel, string name, string titleKey)
    {
        var entries = UiBuild.Fill(panel, name);
        UiBuild.Label(entries, "Title", TopLeft, new Vector2(12f, -6f), new Vector2(220f, 44f), titleKey, 26, Gold, TextAnchor.MiddleLeft, localize: true);
        var rows = new LeaderBoardRow[LBPlayerCentered.NB_PLAYERS];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = UiBuild.Rect(entries, "Row" + i, TopLeft, new Vector2(8f, -54f - i * ROW), new Vector2(LeaderBoardPanel.PANEL_SIZE - 16f, ROW - 4f));
            var picture = UiBuild.Panel(row, "Picture", Left, Vector2.Zero, new Vector2(38f, 38f), Color.White);
            picture.RaycastTarget = false;
            picture.Sprite = LeaderboardIcons.Player;
            picture.PreserveAspect = true;
            // Starts 8 units after the 38-unit picture. The width subtracts 62, which is the row's
            // 16 plus this 46, so the text ends at the row's right edge.
            var text = UiBuild.NameLabel(row, "Text", Left, new Vector2(46f, 0f), new Vector2(LeaderBoardPanel.PANEL_SIZE - 62f, ROW - 4f), 22, Ink, TextAnchor.MiddleLeft);
            rows[i] = row.AddComponent(new LeaderBoardRow { m_rankingTextRef = text, m_imageRef = picture });
        }

        return (entries, rows);
    }

    private static Image Icon(Node button, string name, Sprite sprite)
    {
        var icon = UiBuild.Panel(button, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38f, 38f), Color.White);
        icon.Sprite = sprite;
        icon.PreserveAspect = true;
        // Keeps the icon from taking the click meant for the button under it.
        icon.RaycastTarget = false;
        return icon;
    }
}
