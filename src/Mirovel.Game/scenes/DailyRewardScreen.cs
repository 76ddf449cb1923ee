/*
 * Fills a layer node with the pop-up once and leaves the layer's own active state alone. Build
 * lays the dim, frame and title first, then one tile per entry of the reward table, and last the
 * buttons, whose clicks go to the DailyRewardLayer it adds to the same node. Each tile gets a
 * RewardTile holding its day index and the texts and lock panel built for it.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The daily-reward pop-up, as scene data: five day tiles in a row, the claim button under them and a close
/// button (also the back key) that leaves the reward waiting. The start-up shows the layer when a reward is due.
/// </summary>
internal static class DailyRewardScreen
{
    private static readonly Color s_frame = Color.FromHex(0x22283A);
    private static readonly Color s_tile = Color.FromHex(0x2D5FD3);
    private static readonly Color s_gold = Color.FromHex(0xF2C12E);

    public static void Build(Node layer)
    {
        var centre = new Vector2(0.5f, 0.5f);
        UiBuild.Panel(layer, "Dim", centre, Vector2.Zero, new Vector2(4000f, 4000f), new Color(0f, 0f, 0f, 0.6f));
        UiBuild.Panel(layer, "Frame", centre, Vector2.Zero, new Vector2(1120f, 520f), s_frame).RaycastTarget = false;
        UiBuild.Label(layer, "Title", centre, new Vector2(0f, 195f), new Vector2(1000f, 80f), "DAILY_REWARD", 56, Color.White, localize: true);
        for (var day = 0; day < DailyReward.DAILY_REWARDS.Length; day++)
        {
            // Tiles are 190 wide on a 210 step, leaving gaps of 20. Subtracting 2 centres exactly
            // five: day 0 sits at x = -420, day 4 at 420, so the row ends at 515, inside the
            // frame's half width of 560. Another table length needs a new offset.
            BuildTile(layer, day, new Vector2((day - 2) * 210f, 20f));
        }

        // Added before the buttons because their listeners bind to this instance.
        var controller = layer.AddComponent<DailyRewardLayer>();
        var claim = UiBuild.Button(layer, "Claim", centre, new Vector2(0f, -185f), new Vector2(320f, 90f), Color.FromHex(0x1FA58E), "CLAIM", 40, localize: true);
        claim.OnClick.AddPersistentListener(controller.GetReward);
        var close = UiBuild.Button(layer, "Close", centre, new Vector2(520f, 220f), new Vector2(70f, 70f), Color.FromHex(0xE8553A), "X", 36);
        close.OnClick.AddPersistentListener(controller.Close);
        close.Node.AddComponent<BackButton>();
        ReminderWatch.Build(layer.Runtime);
    }

    private static void BuildTile(Node layer, int day, Vector2 position)
    {
        // The node name counts from 1, while m_dayIndex stays zero-based: day 0 is "Day1".
        var tile = UiBuild.Panel(layer, "Day" + (day + 1), new Vector2(0.5f, 0.5f), position, new Vector2(190f, 230f), s_tile);
        tile.RaycastTarget = false;
        var top = new Vector2(0.5f, 1f);
        var dayText = UiBuild.Label(tile.Node, "Day", top, new Vector2(0f, -12f), new Vector2(180f, 50f), "", 32, Color.White);
        var value = UiBuild.Label(tile.Node, "Value", new Vector2(0.5f, 0.5f), new Vector2(0f, -55f), new Vector2(180f, 60f), "", 44, s_gold);
        // Same size as the tile and created after the labels, so it covers the whole tile.
        var locked = UiBuild.Panel(tile.Node, "Locked", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 230f), new Color(0f, 0f, 0f, 0.55f));
        locked.RaycastTarget = false;
        var padlock = UiBuild.Panel(locked.Node, "Padlock", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(70f, 70f), Color.White);
        padlock.Sprite = MenuIcons.Padlock;
        padlock.RaycastTarget = false;
        tile.Node.AddComponent(new RewardTile { m_dayIndex = day, m_dayTextRef = dayText, m_valueTextRef = value, m_lockedPanelRef = locked.Node });
    }
}
