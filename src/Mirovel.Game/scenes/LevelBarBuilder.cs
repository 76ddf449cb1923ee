using System.Numerics;
using Mirovel.Engine;
using static Mirovel.Game.ScreenPalette;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// Builds the level bar into a rectangle of the home screen: a 600-unit bar (so that a level's step is the
/// 60 units the cursor travels per level), its ten marks and the bobbing cursor above it.
/// </summary>
public static class LevelBarBuilder
{
    public const float BAR_WIDTH = 600f;
    private const float MARK_SIZE = 44f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static ProgressBar Build(Node slot)
    {
        CarRapide.InitSkins();
        var bar = UiBuild.Rect(slot, "LevelBar", Centre, new Vector2(0f, 8f), new Vector2(BAR_WIDTH, 12f));
        var line = UiBuild.Panel(bar, "Line", Centre, new Vector2(0f, ProgressBar.LEVEL_MILESTONE_Y_OFFSET), new Vector2(BAR_WIDTH - ProgressBar.PADDING, 8f), new Color(1f, 1f, 1f, 0.5f));
        line.RaycastTarget = false;
        var marks = UiBuild.Rect(bar, "Marks", Centre, Vector2.Zero, new Vector2(BAR_WIDTH, 12f));
        var cursor = UiBuild.Panel(bar, "Cursor", Centre, new Vector2(0f, ProgressBar.LEVEL_PROGRESS_Y_OFFSET), new Vector2(34f, 34f), Color.White);
        cursor.Sprite = MenuSprites.Cursor;
        cursor.RaycastTarget = false;
        return bar.AddComponent(new ProgressBar
        {
            m_levelMileStoneTemplate = Mark,
            m_levelMileStonesParent = marks,
            m_currentProgressCursor = cursor.RectTransform,
            m_cursorDisplacementStep = 0.12f,
            m_attenuationFactor = 2.5f,
        });
    }

    /// <summary>One level mark: a gold disc once reached, a dark ring before, the level number on it.</summary>
    private static LevelMileStone Mark(Node parent)
    {
        var node = UiBuild.Rect(parent, "Mark", Centre, Vector2.Zero, new Vector2(MARK_SIZE, MARK_SIZE));
        var reached = UiBuild.Panel(node, "Reached", Centre, Vector2.Zero, new Vector2(MARK_SIZE, MARK_SIZE), Gold);
        reached.Sprite = HudSprites.Disc;
        reached.RaycastTarget = false;
        var locked = UiBuild.Panel(node, "Locked", Centre, Vector2.Zero, new Vector2(MARK_SIZE, MARK_SIZE), Frame);
        locked.Sprite = HudSprites.Disc;
        locked.RaycastTarget = false;
        var icon = UiBuild.Panel(node, "BusIcon", Centre, new Vector2(0f, -MARK_SIZE), new Vector2(48f, 30f), Color.White);
        icon.RaycastTarget = false;
        var text = UiBuild.Label(node, "Level", Centre, Vector2.Zero, new Vector2(MARK_SIZE, MARK_SIZE), "", 22, Color.White);
        return node.AddComponent(new LevelMileStone
        {
            m_levelReachedIndicator = reached.Node,
            m_levelLockedIndicator = locked.Node,
            m_busIcon = icon.Node,
            m_levelTextRef = text,
            m_busPreview = icon,
        });
    }
}
