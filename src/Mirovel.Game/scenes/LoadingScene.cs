using System.Numerics;
using Mirovel.Engine;
using Canvas = Mirovel.Engine.Canvas;

namespace Mirovel.Game;

/// <summary>
/// The loading scene "Loading": a message and a progress bar over the sky colour, the play button that
/// replaces the bar once the run is ready, a hint, the question box of the daily race's network failure,
/// and the controller that prepares the run.
/// </summary>
public static class LoadingScene
{
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneNames.Loading, _ => Build(runtime));

    private static void Build(Runtime runtime)
    {
        var root = new Node(runtime, "Loading") { Tag = GameTags.LoadingUICanvas };
        root.AddComponent(new Canvas { SortOrder = 20 });
        root.AddComponent<CanvasFit>();
        var centre = new Vector2(0.5f, 0.5f);
        var message = UiBuild.Label(root, "Message", centre, new Vector2(0f, 40f), new Vector2(1100f, 120f), "LOADING", 40, Color.White, localize: true);
        message.Wrap = true;
        var bar = UiBuild.Bar(root, "Progress", centre, new Vector2(0f, -40f), new Vector2(520f, 18f), new Color(1f, 1f, 1f, 0.3f), Color.FromHex(0xFFC928));
        var play = UiBuild.Button(root, "Play", centre, new Vector2(0f, -60f), new Vector2(380f, 110f), Color.FromHex(0x1FA58E), "PLAY", 56, localize: true);
        play.Node.SetActive(false);
        RoulettePanel.Build(root, new Vector2(0f, 200f), play);
        // A dark strip under the hint: the bus stands behind it once the road shows, and white on its roof is unreadable.
        UiBuild.Panel(root, "HintBack", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(4000f, 48f), MenuScene.Shadow).RaycastTarget = false;
        var hint = UiBuild.Label(root, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1200f, 40f), "", 28, new Color(1f, 1f, 1f, 0.85f));
        hint.Node.AddComponent<HintTextController>();
        UiBuild.QuestionBox(root);
        root.AddComponent(new FontPreCache());
        root.AddComponent(new LoadingSceneController { m_playButtonRef = play, m_progressSliderRef = bar, m_messageRef = message });
    }
}
