using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>
/// The game as the desktop starts it, without a window: its scenes and content registered, the boot scene
/// first, stepped at 60 frames a second. Buttons are found by name in the loaded scenes and pressed as a
/// click or the keyboard would press them.
/// </summary>
public abstract class MenuTestBase : GameTestBase
{
    protected MenuTestBase()
    {
        GameContent.RegisterAll(Runtime);
        Runtime.Audio.KeepHistory = true;
    }

    protected void Boot()
    {
        // A player who took today's daily reward already: its pop-up would cover the screen under test.
        if (!Services.Store.HasKey(DailyReward.DATE_KEY))
        {
            Services.Store.SetString(DailyReward.DATE_KEY, Services.Clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        }

        Runtime.Scenes.LoadNow(SceneNames.Boot);
        Host.Step(2);
    }

    /// <summary>The active node of that name (a path like "HomeScreen/Play" narrows it), in any loaded scene.</summary>
    protected Node? Find(string path)
    {
        var parts = path.Split('/');
        foreach (var scene in Runtime.Scenes.AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                if (FindIn(root, parts) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static Node? FindIn(Node node, string[] parts)
    {
        if (node.Name == parts[^1] && Matches(node, parts))
        {
            return node;
        }

        foreach (var child in node.Children)
        {
            if (FindIn(child, parts) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static bool Matches(Node node, string[] parts)
    {
        var n = node;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            while (n != null && n.Name != parts[i])
            {
                n = n.Parent;
            }

            if (n == null)
            {
                return false;
            }

            n = n.Parent;
        }

        return true;
    }

    protected Node Get(string path) => Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    protected Button ButtonAt(string path) => Get(path).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"'{path}' is no button");

    /// <summary>Presses the back key (Escape) for one frame.</summary>
    protected void PressBack()
    {
        Host.InputScript = input => input.BackKeyDown = true;
        Host.Step();
        Host.InputScript = null;
    }

    /// <summary>A mouse click in the middle of the button: press in one frame, release in the next.</summary>
    protected void Click(string path)
    {
        var rect = Get(path).GetComponent<RectTransform>()!.GetScreenRect();
        var at = rect.Center;
        Host.InputScript = input => input.AddTouch(new Touch(0, at, TouchPhase.Began));
        Host.Step();
        Host.InputScript = input => input.AddTouch(new Touch(0, at, TouchPhase.Ended));
        Host.Step();
        Host.InputScript = null;
    }

    /// <summary>Lets fades and scene loads finish.</summary>
    protected void Settle(float seconds = 0.6f) => Host.StepSeconds(seconds);

    protected bool Shown(string path) => Find(path) is { ActiveInHierarchy: true } node &&
                                         (node.GetComponent<CanvasGroup>()?.Alpha ?? 1f) == 1f;
}
