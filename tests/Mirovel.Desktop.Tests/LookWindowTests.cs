namespace Mirovel.Desktop.Tests;

/// <summary>The looks of the Pixel and Retro modes, as the real program draws them in a real window.</summary>
public sealed class LookWindowTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);

    /// <summary>The camera's pixel size in the Pixel mode, in window pixels.</summary>
    private const int Block = 6;

    private readonly string m_folder = ScratchFolder.Make("look");

    public void Dispose()
    {
        ScratchFolder.Delete(m_folder);
    }

    private Png.Picture Shoot(string mode)
    {
        var shot = Path.Combine(m_folder, mode + ".png");
        // Frame 300 is five seconds into the run on any machine (the clock steps evenly): with real frame times a
        // busy machine's frame 300 came after the bus had met its end, with no life bar left to see.
        using var run = new ProgramRun("--scene", "Loading", "--data-dir", Path.Combine(m_folder, "data-" + mode), "--mode", mode,
            "--fixed-step", "--screenshot", shot, "--frames", "300");
        Assert.Equal(0, run.WaitForExit(s_timeout));
        var picture = Png.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        return picture;
    }

    private static uint At(Png.Picture p, int x, int y) => p.Pixels[y * p.Width + x] & 0xFFFFFF;

    private static bool IsGreen(uint c) => ((c >> 8) & 0xFF) > ((c >> 16) & 0xFF) + 60;

    /// <summary>Middle row of the life bar at the top of the window.</summary>
    private const int BarMiddle = 46;

    /// <summary>
    /// Height of the life bar's fill, the least of a few columns across it: scenery may touch the bar in one column,
    /// hardly in all of them.
    /// </summary>
    private static int LifeBarHeight(Png.Picture p) => new[] { 462, 486, 510, 534 }.Min(x => GreenRun(p, x));

    /// <summary>
    /// Height of the life bar's fill in a column: the run of its own flat green through its middle row. Only that
    /// colour counts: a palm crown in the picture just above or below the bar is green too, but lit and hazed.
    /// </summary>
    private static int GreenRun(Png.Picture p, int x)
    {
        var fill = At(p, x, BarMiddle);
        if (!IsGreen(fill))
        {
            return 0;
        }

        var top = BarMiddle;
        while (top > 0 && At(p, x, top - 1) == fill)
        {
            top--;
        }

        var bottom = BarMiddle;
        while (bottom < p.Height - 1 && At(p, x, bottom + 1) == fill)
        {
            bottom++;
        }

        return bottom - top + 1;
    }

    // The lower left of the 3D view (pavement, kerb, road and the bus's left side), where no interface is ever
    // drawn: the countdown sits higher, and the three oil splashes, which a skid just before the picture may
    // show at full size, all stay out of it (their turned squares reach no lower than y 507 left of x 620).
    private static IEnumerable<(int X, int Y)> SceneBlocks()
    {
        for (var by = 510 / Block; by < 660 / Block; by++)
        {
            for (var bx = 0; bx < 612 / Block; bx++)
            {
                yield return (bx * Block, by * Block);
            }
        }
    }

    /// <summary>Blocks of the grid shifted by (offset, offset) that are not one colour.</summary>
    private static int MixedBlocks(Png.Picture picture, int offset, HashSet<uint>? colours = null)
    {
        var mixed = 0;
        foreach (var (bx, by) in SceneBlocks())
        {
            var (x0, y0) = (bx + offset, by + offset);
            var c = At(picture, x0, y0);
            colours?.Add(c);
            var same = true;
            for (var y = y0; y < y0 + Block && same; y++)
            {
                for (var x = x0; x < x0 + Block; x++)
                {
                    if (At(picture, x, y) != c)
                    {
                        same = false;
                        break;
                    }
                }
            }

            mixed += same ? 0 : 1;
        }

        return mixed;
    }

    [WindowFact]
    public void Pixel_mode_draws_the_scene_in_blocks_of_the_cameras_pixel_size_under_a_sharp_interface()
    {
        var picture = Shoot("Pixel");
        var total = SceneBlocks().Count();
        var colours = new HashSet<uint>();
        var aligned = MixedBlocks(picture, 0, colours);
        var shifted = MixedBlocks(picture, Block / 2);

        // On the grid nearly every block is one colour (only the interface drawn over the scene breaks one);
        // half a block off it, the edges between picture pixels run through the blocks.
        Assert.True(aligned <= total * 0.1, $"{aligned} of {total} blocks of {Block}×{Block} are not one colour");
        Assert.True(shifted >= 3 * aligned + 100, $"half a block off the grid only {shifted} blocks are mixed (on it {aligned})");
        // A flat-shaded road and pavement give a few dozen colours there; a loading screen or a blank view, one or two.
        Assert.True(colours.Count > 12, $"the scene shows only {colours.Count} colours");

        // The life bar keeps its own 26 pixels of height: the interface is drawn over the picture, not in it.
        Assert.Equal(26, LifeBarHeight(picture));
    }

    [WindowFact]
    public void Retro_mode_draws_the_scene_in_grey_and_leaves_the_interface_in_colour()
    {
        var picture = Shoot("Retro");
        var grey = 0;
        var total = 0;
        foreach (var (x0, y0) in SceneBlocks())
        {
            var c = At(picture, x0 + 1, y0 + 1);
            int r = (int)(c >> 16), g = (int)((c >> 8) & 0xFF), b = (int)(c & 0xFF);
            total++;
            grey += Math.Abs(r - g) <= 2 && Math.Abs(g - b) <= 2 ? 1 : 0;
        }

        Assert.True(grey >= total * 0.97, $"only {grey} of {total} scene pixels are grey");
        Assert.Equal(26, LifeBarHeight(picture));
    }
}
