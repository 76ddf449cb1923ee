using System.Numerics;
using Mirovel.Engine;
using Canvas = Mirovel.Engine.Canvas;

namespace Mirovel.Game;

/// <summary>The loading scene "Loading": a message and a progress bar over the sky colour, and the controller that prepares the run.</summary>
public static class LoadingScene
{
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneNames.Loading, _ => Build(runtime));

    private static void Build(Runtime runtime)
    {
        var root = new Node(runtime, "Loading") { Tag = GameTags.LoadingUICanvas };
        root.AddComponent(new Canvas { SortOrder = 20 });
        var centre = new Vector2(0.5f, 0.5f);
        var message = UiBuild.Label(root, "Message", centre, new Vector2(0f, 40f), new Vector2(1100f, 120f), Localization.GetString("LOADING"), 40, Color.White);
        message.Wrap = true;
        var bar = UiBuild.Bar(root, "Progress", centre, new Vector2(0f, -40f), new Vector2(520f, 18f), new Color(1f, 1f, 1f, 0.3f), Color.FromHex(0xFFC928));
        root.AddComponent(new LoadingSceneController { m_progressSliderRef = bar, m_messageRef = message });
    }
}
