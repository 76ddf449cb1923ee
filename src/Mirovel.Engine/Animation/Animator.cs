namespace Mirovel.Engine;

/// <summary>One named state of an animation: a clip of some length that poses the node as it plays.</summary>
public sealed class AnimationState
{
    public required string Name { get; init; }

    /// <summary>Length in seconds; 0 means a state that holds.</summary>
    public float Duration { get; init; }

    public bool Loop { get; init; }

    /// <summary>State entered when a non-looping clip ends; null to hold the last pose.</summary>
    public string? Next { get; init; }

    /// <summary>Method name called on the node's components when the clip ends (an animation event).</summary>
    public string? EndEvent { get; init; }

    /// <summary>Poses the node: (node, normalised time 0..1).</summary>
    public Action<Node, float>? Pose { get; init; }
}

/// <summary>A trigger, a bool or an int parameter that sends the animator to a state.</summary>
public sealed class AnimationTransition
{
    public string? From { get; init; }

    public required string Parameter { get; init; }

    public required string To { get; init; }

    /// <summary>For bool parameters: the value that takes the transition.</summary>
    public bool WhenTrue { get; init; } = true;
}

/// <summary>The states and transitions of an animator; shared by every node that uses it.</summary>
public sealed class AnimatorController
{
    public required string DefaultState { get; init; }

    public List<AnimationState> States { get; init; } = new();

    public List<AnimationTransition> Transitions { get; init; } = new();

    public AnimationState? Find(string name)
    {
        foreach (var s in States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }
}

/// <summary>
/// Animation parameters and triggers, named states and end-of-clip events. Runs on game time in the late
/// step, after the frame steps have set their triggers.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> m_bools = new();
    private readonly Dictionary<string, float> m_floats = new();
    // Sized ahead, so that the first triggers of a run make no garbage.
    private readonly HashSet<string> m_triggers = new(8);

    public AnimatorController? Controller;

    public AnimationState? Current { get; private set; }

    public string CurrentStateName => Current?.Name ?? "";

    public float StateTime { get; private set; }

    /// <summary>The last triggers fired (up to <see cref="TriggerHistoryLength"/>), oldest first; tests read it.</summary>
    public List<string> TriggerHistory { get; } = new(TriggerHistoryLength);

    public const int TriggerHistoryLength = 256;

    protected internal override void OnCreated()
    {
        if (Controller != null)
        {
            Enter(Controller.DefaultState);
        }
    }

    public void SetTrigger(string name)
    {
        m_triggers.Add(name);
        if (TriggerHistory.Count == TriggerHistoryLength)
        {
            TriggerHistory.RemoveAt(0); // bounded, so a long run does not grow it
        }

        TriggerHistory.Add(name);
    }

    public void ResetTrigger(string name) => m_triggers.Remove(name);

    public void SetBool(string name, bool value)
    {
        m_bools[name] = value;
        if (Controller == null)
        {
            return;
        }

        foreach (var t in Controller.Transitions)
        {
            if (t.Parameter == name && t.WhenTrue == value && (t.From == null || t.From == CurrentStateName) && t.To != CurrentStateName)
            {
                Enter(t.To);
                break;
            }
        }
    }

    public bool GetBool(string name) => m_bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => m_floats[name] = value;

    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Jumps to a state, at a normalised time (0: its start).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        Enter(state);
        if (Current != null && Current.Duration > 0f)
        {
            StateTime = normalizedTime * Current.Duration;
        }
    }

    private void Enter(string state)
    {
        Current = Controller?.Find(state);
        StateTime = 0f;
    }

    protected internal override void OnLateFrame()
    {
        if (Controller == null)
        {
            return;
        }

        if (m_triggers.Count > 0)
        {
            foreach (var t in Controller.Transitions)
            {
                if (m_triggers.Contains(t.Parameter) && (t.From == null || t.From == CurrentStateName))
                {
                    m_triggers.Remove(t.Parameter);
                    Enter(t.To);
                    break;
                }
            }
        }

        var state = Current;
        if (state == null)
        {
            return;
        }

        StateTime += Time.FrameDeltaTime;
        var d = state.Duration;
        var n = d <= 0f ? 0f : StateTime / d;
        if (d > 0f && StateTime >= d)
        {
            if (state.Loop)
            {
                StateTime %= d;
                n = StateTime / d;
            }
            else
            {
                state.Pose?.Invoke(Node, 1f);
                if (state.EndEvent != null)
                {
                    Node.SendMessage(state.EndEvent);
                }

                if (Current == state)
                {
                    if (state.Next != null)
                    {
                        Enter(state.Next);
                    }
                    else
                    {
                        StateTime = d;
                    }
                }

                return;
            }
        }

        state.Pose?.Invoke(Node, n);
    }
}
