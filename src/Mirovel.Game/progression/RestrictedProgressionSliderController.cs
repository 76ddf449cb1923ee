using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The recap slider of the game-over screens: shows a pair of steps (a level and the next, the slider sliding
/// from one position to the other), fed by <see cref="ProgressionController.AddProgression"/>.
/// </summary>
public sealed class RestrictedProgressionSliderController : Component
{
    public Slider? m_slider;
    public Text? m_curentLvl;
    public Text? m_nextLvl;

    /// <summary>Approach rate of the slider towards its target (per second).</summary>
    public float m_speed = 3f;

    public float m_nextPosition;

    /// <summary>The slider the progression feeds; the first live one keeps the place.</summary>
    public static RestrictedProgressionSliderController? m_instance;

    public int m_levelProgressStep;
    public readonly Queue<ProgressUnit> m_progressRewardQueue = new();
    public bool m_ShowCaseIsOver;

    /// <summary>No steps left: the recap can give way to the game-over screen.</summary>
    public bool HideDisplayRewardRecap => m_progressRewardQueue.Count == 0;

    public bool ShowCaseIsOver => m_ShowCaseIsOver;

    /// <summary>The last step appended, for the pairing rule.</summary>
    private ProgressUnit? m_last;

    /// <summary>A pair has been shown; until then the first pair is shown as soon as it is there.</summary>
    private bool m_firstPairShown;

    protected override void OnCreated()
    {
        if (!m_instance.IsAlive())
        {
            m_instance = this;
        }
    }

    protected override void OnFirstFrame() => m_slider = GetComponent<Slider>();

    protected override void OnFrame()
    {
        // The game-over screens may come up before or after the run's steps arrive: the first pair shows either way.
        if (!m_firstPairShown && m_progressRewardQueue.Count >= 2)
        {
            ApplyProgressToDisplay();
        }

        if (m_slider == null)
        {
            return;
        }

        // Real frame time: the game-over screens may be shown with game time stopped.
        var t = Math.Clamp(Time.UnscaledDeltaTime * m_speed, 0f, 1f);
        m_slider.Value += (m_nextPosition - m_slider.Value) * t;
    }

    protected override void OnDestroyed()
    {
        if (m_instance == this)
        {
            m_instance = null;
        }
    }

    /// <summary>
    /// Appends a step. A step of the same level as the last one (whose progress is not the full 1.0) stands for
    /// the slider's far end, so it is shown as the next level.
    /// </summary>
    public void PushProgressUnit(ProgressUnit _unit)
    {
        var unit = m_progressRewardQueue.Count > 0 && m_last != null && m_last.Level == _unit.Level && m_last.Progress != 1f
            ? new ProgressUnit(_unit.Level + 1, _unit.Progress)
            : _unit;
        m_progressRewardQueue.Enqueue(unit);
        m_last = unit;
    }

    /// <summary>Shows the next pair of steps: labels at both ends, the slider at the first, sliding to the second.</summary>
    public void ApplyProgressToDisplay()
    {
        if (m_progressRewardQueue.Count < 2)
        {
            BWDebug.LogWarning("RestrictedProgressionSliderController: fewer than two steps left to show");
            return;
        }

        m_firstPairShown = true;
        var a = m_progressRewardQueue.Dequeue();
        var b = m_progressRewardQueue.Dequeue();
        if (m_progressRewardQueue.Count == 0)
        {
            m_last = null;
        }

        // There is no level past the last one: at the top the pair reads as the last gap, full.
        var top = ProgressionController.GetLevelCount();
        if (b.Level > top)
        {
            a = new ProgressUnit(top - 1, 1f);
            b = new ProgressUnit(top, 1f);
        }

        if (m_curentLvl != null)
        {
            m_curentLvl.Value = a.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (m_nextLvl != null)
        {
            m_nextLvl.Value = b.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        m_slider?.SetValueWithoutNotify(a.Progress);
        m_nextPosition = b.Progress;
    }

    public void IncrementProgressStep() => m_levelProgressStep++;
}
