/*
 * Checks that the thread count is one less than the processors, held between 1 and 6, and that
 * Configure leaves a count already set in the environment alone.
 */
using Mirovel.Desktop.Rendering;
using Xunit;

namespace Mirovel.Desktop.Tests;

public class SoftwareRasterizerTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(7, 6)]
    [InlineData(15, 6)]
    [InlineData(64, 6)]
    public void Leaves_a_core_to_the_game_and_caps_the_threads(int processors, int threads)
    {
        Assert.Equal(threads, SoftwareRasterizer.ThreadsFor(processors));
    }

    [Fact]
    public void A_thread_count_the_player_set_is_kept()
    {
        var before = Environment.GetEnvironmentVariable(SoftwareRasterizer.Variable);
        try
        {
            Environment.SetEnvironmentVariable(SoftwareRasterizer.Variable, "11");
            SoftwareRasterizer.Configure();
            Assert.Equal("11", Environment.GetEnvironmentVariable(SoftwareRasterizer.Variable));
        }
        finally
        {
            // The variable belongs to the whole test process, so the old value is put back even
            // after a failure; null removes it again.
            Environment.SetEnvironmentVariable(SoftwareRasterizer.Variable, before);
        }
    }
}
