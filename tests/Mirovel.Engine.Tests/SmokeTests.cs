/*
 * Steps a headless host by three frames and checks that the runtime's frame counter reads three.
 */
using Mirovel.Engine;

namespace Mirovel.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void A_headless_host_runs_frames()
    {
        var host = new HeadlessHost();
        host.Step(3);
        Assert.Equal(3, host.Runtime.Time.FrameCount);
    }
}
