using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The level bar: ten level marks around the current level and a cursor above the bar between the current
/// level's mark and the next one, bobbing gently while the bar is shown. Positions are anchored positions from
/// the bar's middle, in the bar's own (canvas) units.
/// </summary>
public sealed class ProgressBar : Component
{
    public const int PADDING = 60;
    public const int LEVEL_MILESTONE_Y_OFFSET = -15;
    public const int LEVEL_PROGRESS_Y_OFFSET = 48;
    public const int ANGLE_MAX_VALUE = 360;
    public const float ANIMATION_TIME_DELAY = 0.02f;
    public const int NB_LEVEL_DISPLAYED = 10;

    /// <summary>Makes one level mark (a node with a <see cref="LevelMileStone"/>) under the given parent.</summary>
    public Func<Node, LevelMileStone>? m_levelMileStoneTemplate;

    public Node? m_levelMileStonesParent;
    public RectTransform? m_currentProgressCursor;

    /// <summary>Angle added per bobbing step, radians.</summary>
    public float m_cursorDisplacementStep = 0.12f;

    /// <summary>Divisor of the bobbing offset; larger bobs less.</summary>
    public float m_attenuationFactor = 3f;

    public Vector3 m_beginYpos;

    /// <summary>The marks laid out, left to right.</summary>
    public List<LevelMileStone> Marks { get; } = new();

    private readonly WaitSeconds m_wait = new(ANIMATION_TIME_DELAY);
    private Routine? m_bobbing;

    protected override void OnFirstFrame() => Layout();

    protected override void OnEnabled() => m_bobbing = StartRoutine(Bob());

    protected override void OnDisabled()
    {
        StopRoutine(m_bobbing);
        m_bobbing = null;
        if (m_currentProgressCursor != null)
        {
            m_currentProgressCursor.AnchoredPosition = new Vector2(m_currentProgressCursor.AnchoredPosition.X, m_beginYpos.Y);
        }
    }

    /// <summary>Creates the marks for the current level and puts the cursor at its place between them.</summary>
    public void Layout()
    {
        var level = ProgressionController.GetCurrentLevel();
        var fraction = ProgressionController.GetProgressionToNextLevel();
        var width = (GetComponent<RectTransform>()?.Width ?? 0f) - PADDING;
        var left = -width / 2f;
        var step = width / (NB_LEVEL_DISPLAYED - 1);
        if (m_currentProgressCursor != null)
        {
            var p = m_currentProgressCursor.AnchoredPosition;
            m_beginYpos = new Vector3(p.X, p.Y, 0f);
        }

        var first = FirstMarkLevel(level, ProgressionController.GetLevelCount());
        var parent = m_levelMileStonesParent ?? Node;
        for (var c = 0; c < NB_LEVEL_DISPLAYED && m_levelMileStoneTemplate != null; c++)
        {
            var mark = m_levelMileStoneTemplate(parent);
            mark.SetLevel(first + c);
            if (mark.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(left + step * c, LEVEL_MILESTONE_Y_OFFSET);
            }

            mark.Node.LocalScale = Vector3.One;
            Marks.Add(mark);
        }

        if (m_currentProgressCursor != null)
        {
            m_currentProgressCursor.AnchoredPosition = new Vector2(fraction * PADDING + left + step * (level - first), LEVEL_PROGRESS_Y_OFFSET);
        }
    }

    /// <summary>The level of the first mark: four before the current one, kept within 1 … the level count.</summary>
    public static int FirstMarkLevel(int level, int levelCount)
    {
        var first = Math.Max(1, level - 4);
        return Math.Min(first, levelCount - (NB_LEVEL_DISPLAYED - 1));
    }

    private IEnumerator Bob()
    {
        var u = 0f;
        while (true)
        {
            if (m_currentProgressCursor != null)
            {
                var p = m_currentProgressCursor.AnchoredPosition;
                m_currentProgressCursor.AnchoredPosition = new Vector2(p.X, p.Y + MathF.Sin(u) / m_attenuationFactor);
                u += m_cursorDisplacementStep;
                if (u > ANGLE_MAX_VALUE)
                {
                    // Back to the start height, so the summed offsets never drift.
                    u = 0f;
                    m_currentProgressCursor.AnchoredPosition = new Vector2(m_currentProgressCursor.AnchoredPosition.X, m_beginYpos.Y);
                }
            }

            yield return m_wait;
        }
    }
}

/// <summary>One level mark of the level bar: the level's number, reached or locked, and the skin tied to it.</summary>
public sealed class LevelMileStone : Component
{
    public Node? m_levelReachedIndicator;
    public Node? m_levelLockedIndicator;
    public Node? m_busIcon;
    public Text? m_levelTextRef;
    public Image? m_busPreview;

    public int Level { get; private set; }

    public void SetLevel(int level)
    {
        Level = level;
        if (m_levelTextRef != null)
        {
            m_levelTextRef.Value = level.ToString(CultureInfo.InvariantCulture);
        }

        var current = ProgressionController.GetCurrentLevel();
        m_levelReachedIndicator?.SetActive(current >= level);
        m_levelLockedIndicator?.SetActive(current < level);
        var skin = CarRapide.GetUnlockedCar(level);
        if (skin != null && m_busPreview != null)
        {
            var texture = current < level ? CarRapide.s_skin2DLocked : skin.m_skin2D;
            m_busPreview.Sprite = texture == null ? null : Sprite.Whole(texture);
        }

        m_busIcon?.SetActive(skin != null);
    }
}

/// <summary>Opens and closes the progress panel (bound to menu buttons).</summary>
public sealed class ProgressLayer : Component
{
    public void Open() => Node.SetActive(true);

    public void Close() => Node.SetActive(false);
}
