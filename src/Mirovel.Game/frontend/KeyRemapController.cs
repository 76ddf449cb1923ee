using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The settings screen's keys: a button per <see cref="GameAction"/> showing its key. Pressing one waits for
/// the next key (a layer over the screen says so; Escape or a click on it gives up); the key is bound unless
/// another action has it or it is reserved, which the message line says. The reset button puts back every default.
/// </summary>
public sealed class KeyRemapController : Component
{
    /// <summary>The caption of each action's button, by action number.</summary>
    public Text?[] m_keyLabels = new Text?[5];
    public Text? m_message;

    /// <summary>Lies over the screen while a key is awaited, so nothing under it takes the key or a click.</summary>
    public Node? m_waitLayer;

    private GameAction? m_waiting;
    private long m_waitingSince;

    /// <summary>The action whose new key is awaited, or null.</summary>
    public GameAction? Waiting => m_waiting;

    protected override void OnEnabled()
    {
        StopWaiting();
        Say("");
        ShowKeys();
    }

    /// <summary>The button of an action was pressed: wait for its key.</summary>
    public void StartRemap(GameAction action)
    {
        m_waiting = action;
        m_waitingSince = Time.FrameCount;
        m_waitLayer?.SetActive(true);
        ShowKeys();
        // The button of the action waiting for its key shows a question mark until a key is taken.
        if (m_keyLabels[(int)action] is { } label)
        {
            label.Value = "?";
        }

        Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetString("KEY_PRESS_FOR"), ActionName(action)));
    }

    /// <summary>Gives up waiting (Escape, or a click on the layer).</summary>
    public void CancelRemap()
    {
        StopWaiting();
        ShowKeys();
        Say("");
    }

    public void ResetKeys()
    {
        StopWaiting();
        KeyBindings.ResetToDefaults();
        ShowKeys();
        Say(Localization.GetString("KEYS_RESET_DONE"));
    }

    protected override void OnFrame()
    {
        // The Enter that pressed the button is not the new key.
        if (m_waiting is not { } action || Time.FrameCount == m_waitingSince)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            // The same press is the back key too: it gives up here and leaves nothing.
            Input.BackKeyDown = false;
            CancelRemap();
            return;
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            if (Input.GetKeyDown(key))
            {
                Take(action, key);
                return;
            }
        }
    }

    private void Take(GameAction action, Key key)
    {
        var result = KeyBindings.Bind(action, key, out var holder);
        var name = KeyBindings.KeyName(key);
        switch (result)
        {
            case KeyBindings.BindResult.Bound:
            case KeyBindings.BindResult.AlreadyBound:
                StopWaiting();
                ShowKeys();
                Say("");
                break;
            case KeyBindings.BindResult.InUse:
                // Refused, and still waiting: the player picks another key or gives up.
                Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetString("KEY_IN_USE"), name, ActionName(holder!.Value)));
                break;
            default:
                Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetString("KEY_RESERVED"), name));
                break;
        }
    }

    private void StopWaiting()
    {
        m_waiting = null;
        m_waitLayer?.SetActive(false);
    }

    private void ShowKeys()
    {
        foreach (var action in KeyBindings.s_actions)
        {
            if (m_keyLabels[(int)action] is { } label)
            {
                label.Value = KeyBindings.KeyName(KeyBindings.Get(action));
            }
        }
    }

    private void Say(string message)
    {
        if (m_message != null)
        {
            m_message.Value = message;
        }
    }

    /// <summary>The text key of an action's caption ("KEY_STEER_LEFT" …).</summary>
    public static string ActionKey(GameAction action) => action switch
    {
        GameAction.SteerLeft => "KEY_STEER_LEFT",
        GameAction.SteerRight => "KEY_STEER_RIGHT",
        GameAction.PowerUp => "KEY_POWER_UP",
        GameAction.Pause => "KEY_PAUSE",
        _ => "KEY_BACK",
    };

    private static string ActionName(GameAction action) => Localization.GetString(ActionKey(action));
}
