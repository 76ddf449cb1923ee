using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>Everything the game brings to a runtime: its resources and its scenes, registered by name.</summary>
public static class GameContent
{
    public static void RegisterAll(Runtime runtime)
    {
        ContentRegistry.RegisterAll(runtime.Resources);
        AudioContent.RegisterAll(runtime.Resources);
        BootScene.Register(runtime);
        MenuScene.Register(runtime);
        LoadingScene.Register(runtime);
        GameScene.Register(runtime);
        InGameUIScene.Register(runtime);
    }
}
