using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Turns the distance its node has travelled along +z into the score: 300 world units make one kilometre,
/// kept to two decimals without rounding. Sits on the bus's node or on one that moves with it.
/// </summary>
public sealed class ScoreCompute : Component
{
    /// <summary>The score computer of the current run, set when it first runs.</summary>
    public static ScoreCompute? s_instance;

    /// <summary>World z of the node when the run started.</summary>
    [RuntimeState]
    public float m_startZpos;

    protected override void OnFirstFrame()
    {
        s_instance = this;
        m_startZpos = Node.Position.Z;
    }

    /// <summary>Set once the run is recorded: the dead bus still coasts, but the end screens must show the booked distance.</summary>
    [RuntimeState]
    public bool m_isFinal;

    [RuntimeState]
    public float m_finalScore;

    public float GetTotalScore() => m_isFinal ? m_finalScore : ComputeDistanceScore();

    /// <summary>Fixes the score at its current value for the rest of the run.</summary>
    public void Freeze()
    {
        m_finalScore = GetTotalScore();
        m_isFinal = true;
    }

    public float ComputeDistanceScore() => TwoPointsFloat((Node.Position.Z - m_startZpos) / 3f / 100f);

    /// <summary>
    /// Keeps the integer part and the first two decimals, truncated, in 32-bit steps (12.3456 → 12.34).
    /// The digits are taken one at a time, so a value just under a two-decimal step stays under it.
    /// </summary>
    public static float TwoPointsFloat(float value)
    {
        var sum = 0f;
        var scale = 1f;
        for (var power = 0; power <= 2; power++)
        {
            var i = MathF.Truncate(value);
            sum += power == 0 ? i : i / scale;
            value = (value - i) * 10f;
            scale *= 10f;
        }

        return sum;
    }
}
