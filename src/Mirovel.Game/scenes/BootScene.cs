using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The first scene of the game: it records the launch and leaves for the menu at once.</summary>
public static class BootScene
{
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneNames.Boot, _ => Build(runtime));

    private static void Build(Runtime runtime)
    {
        var node = new Node(runtime, "Boot");
        node.AddComponent<OnBoot>();
        node.AddComponent<BootSceneController>();
    }
}
