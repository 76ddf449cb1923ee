using Mirovel.Engine;

namespace Mirovel.Game.Tests;

public class ScreenFlowTests : MenuTestBase
{
    [Fact]
    public void Debug_pause()
    {
        LoadingSceneController.s_autoPlay = true;
        Runtime.Scenes.LoadNow(SceneNames.Loading);
        Assert.True(Host.StepUntil(() => BusController.s_instance is { m_isMoving: true }, 60 * 10));
        PressBack();
        Assert.Equal(0f, Runtime.Time.TimeScale);
        Assert.True(Shown("PausedScreen"));
        Host.Step(5);
        PressBack();
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.True(Shown("InGameScreen"));
    }
}
