using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The run scene "Game": the road, its lights and a camera travelling along it.</summary>
public static class GameScene
{
    public const string NAME = "Game";

    /// <summary>
    /// Serial number of the first chunk of the road (1: the road's real beginning). The desktop's
    /// --start-chunk N sets it to show the road as it is N chunks in (surroundings, difficulty).
    /// </summary>
    public static int s_startChunk = 1;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(NAME, Build);

    private static void Build(Scene scene)
    {
        _ = scene;
    }
}
