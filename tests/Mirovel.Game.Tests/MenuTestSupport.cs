using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>
/// The game as the desktop starts it, without a window: installed through the one Install with the test's
/// in-memory services, the boot scene first, stepped at 60 frames a second. Buttons are found by name in the
/// loaded scenes and pressed by a click (a touch) or by the keys, through the engine's menu navigation.
/// </summary>
public abstract class MenuTestBase : GameTestBase
{
    /// <summary>Installs the game; its first scene is built at once, its first frame not yet run.</summary>
    protected void Launch(string? firstScene = null, Mode? mode = null)
    {
        // A player who took today's daily reward already: its pop-up would cover the screen under test.
        if (!Services.Store.HasKey(DailyReward.DATE_KEY))
        {
            Services.Store.SetString(DailyReward.DATE_KEY, Services.Clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        }

        MirovelGame.Install(Runtime, Services.Current, new GameOptions { FirstScene = firstScene, Mode = mode, WarmSoundsInBackground = false });
        Runtime.Audio.KeepHistory = true;
    }

    /// <summary>Launches and runs the boot scene's frame and the menu's first frame.</summary>
    protected void Boot()
    {
        Launch();
        Host.Step(2);
    }

    /// <summary>Launches and steps until the home screen is up.</summary>
    protected void LaunchToHome()
    {
        Launch();
        Host.Step(3);
        Assert.True(Shown("HomeScreen"), "the home screen is not up");
    }

    protected IEnumerable<string> LoadedScenes => Runtime.Scenes.Loaded.Select(s => s.Name);

    /// <summary>A key held for one frame and released in the next, as the navigation reads presses.</summary>
    protected void Press(Key key)
    {
        Host.InputScript = input => input.SetKey(key, true);
        Host.Step();
        Host.InputScript = input => input.SetKey(key, false);
        Host.Step();
        Host.InputScript = null;
    }

    /// <summary>The keyboard's way to a button: Tab moves the highlight until it is on the button, Enter presses it.</summary>
    protected void PressWithKeys(string path)
    {
        var target = ButtonAt(path);
        for (var i = 0; i < 16 && Runtime.Ui.Navigation.Current != target; i++)
        {
            Press(Key.Tab);
        }

        Assert.Same(target, Runtime.Ui.Navigation.Current);
        Press(Key.Enter);
    }

    /// <summary>Plays the started run headless until the bus has stopped after its game over.</summary>
    protected void PlayRunToItsEnd()
    {
        Assert.True(Host.StepUntil(() => BusController.s_instance is { } bus && bus.IsDead() && !bus.m_isMoving, 60 * 60 * 30), "the run never ended");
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

    /// <summary>Presses the back key (Escape, a gamepad's B) for one frame.</summary>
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

    /// <summary>Boots to the home screen and opens the settings with its button.</summary>
    protected void OpenSettings()
    {
        Boot();
        Settle(1f);
        Click("HomeScreen/Settings");
        Settle(1f);
        Assert.True(Shown("SettingsScreen"));
    }

    /// <summary>Lets fades and scene loads finish.</summary>
    protected void Settle(float seconds = 0.6f) => Host.StepSeconds(seconds);

    protected bool Shown(string path) => Find(path) is { ActiveInHierarchy: true } node &&
                                         (node.GetComponent<CanvasGroup>()?.Alpha ?? 1f) == 1f;
}

/// <summary>
/// The menu over the local social service kept in memory, signed in as "Ana", on a manual clock standing at
/// Christmas Eve 2026, 18:00 UTC; a 1280 × 720 window, English texts.
/// </summary>
public abstract class SocialMenuTestBase : MenuTestBase
{
    protected static readonly DateTime s_today = new(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc);

    protected readonly ManualClock m_clock = new(s_today);
    protected readonly LocalSocialService m_social;

    protected SocialMenuTestBase()
    {
        Runtime.App.ScreenWidth = 1280;
        Runtime.App.ScreenHeight = 720;
        m_social = LocalSocialService.InMemory("Ana", m_clock);
        Services.Use(Services.Current with { Social = m_social, Clock = m_clock });
        Localization.s_languageOverride = "en";
    }
}
