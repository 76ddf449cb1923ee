namespace Mirovel.Engine;

/// <summary>
/// Runs the runtime without a window: the same frame loop with a fixed frame time and no drawing, as fast as
/// it can. Tests and benchmarks step it frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameTime = 1f / 60f, int? randomSeed = 12345)
    {
        FrameTime = frameTime;
        Runtime = new Runtime(randomSeed);
        Runtime.Current = Runtime;
    }

    public Runtime Runtime { get; }

    /// <summary>Real time given to each frame, in seconds.</summary>
    public float FrameTime { get; set; }

    /// <summary>Input to apply before each frame; called after the previous frame's input was cleared.</summary>
    public Action<Input>? InputScript { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Current = Runtime;
            var input = Runtime.Input;
            input.BeginFrame();
            InputScript?.Invoke(input);
            m_press?.Invoke(input);
            Runtime.RunFrame(FrameTime);
        }
    }

    /// <summary>
    /// Presses a key as a player does: one frame with it down, then one with it up (over what
    /// <see cref="InputScript"/> sets). Menus hear it through the engine's navigation.
    /// </summary>
    public void Press(Key key) => Press(input => input.SetKey(key, true), input => input.SetKey(key, false));

    /// <summary>Presses a gamepad button: one frame down, one frame up.</summary>
    public void Press(GamepadButton button) => Press(input => input.SetButton(button, true), input => input.SetButton(button, false));

    private Action<Input>? m_press;

    private void Press(Action<Input> down, Action<Input> up)
    {
        m_press = down;
        Step();
        m_press = up;
        Step();
        m_press = null;
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Steps for a number of seconds of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}
