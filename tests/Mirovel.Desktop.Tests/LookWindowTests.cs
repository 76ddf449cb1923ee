namespace Mirovel.Desktop.Tests;

/// <summary>The looks of the Pixel and Retro modes, as the real program draws them in a real window.</summary>
public sealed class LookWindowTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);

    /// <summary>The camera's pixel size in the Pixel mode, in window pixels.</summary>
    private const int Block = 6;

    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "mirovel-look-" + Guid.NewGuid().ToString("N"));

    public LookWindowTests() => Directory.CreateDirectory(m_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Png.Picture Shoot(string mode)
    {
        var shot = Path.Combine(m_folder, mode + ".png");
        using var run = new ProgramRun("--scene", "Loading", "--data-dir", Path.Combine(m_folder, "data-" + mode), "--mode", mode, "--screenshot", shot, "--frames", "300");
        Assert.Equal(0, run.WaitForExit(s_timeout));
        var picture = Png.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        return picture;
    }

    private static uint At(Png.Picture p, int x, int y) => p.Pixels[y * p.Width + x] & 0xFFFFFF;

    private static bool IsGreen(uint c) => ((c >> 8) & 0xFF) > ((c >> 16) & 0xFF) + 60;

    /// <summary>Height of the run of green pixels in a column: the life bar's fill.</summary>
    private static int GreenRun(Png.Picture p, int x)
    {
        var run = 0;
        var best = 0;
        for (var y = 0; y < 120; y++)
        {
            run = IsGreen(At(p, x, y)) ? run + 1 : 0;
            best = Math.Max(best, run);
        }

        return best;
    }

    // The 3D view below the top bar, left of the power-up button: no interface there but the oil splashes.
    private static IEnumerable<(int X, int Y)> SceneBlocks()
    {
        for (var by = 300 / Block; by < 660 / Block; by++)
        {
            for (var bx = 0; bx < 1020 / Block; bx++)
            {
                yield return (bx * Block, by * Block);
            }
        }
    }

    [WindowFact]
    public void Pixel_mode_draws_the_scene_in_blocks_of_the_cameras_pixel_size_under_a_sharp_interface()
    {
        var picture = Shoot("Pixel");
        var uniform = 0;
        var total = 0;
        var colours = new HashSet<uint>();
        foreach (var (x0, y0) in SceneBlocks())
        {
            total++;
            var c = At(picture, x0, y0);
            colours.Add(c);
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

            uniform += same ? 1 : 0;
        }

        Assert.True(uniform >= total * 0.97, $"only {uniform} of {total} blocks of {Block}×{Block} are one colour");
        Assert.True(colours.Count > 100, $"the scene shows only {colours.Count} colours");

        // The life bar keeps its own 26 pixels of height: the interface is drawn over the picture, not in it.
        Assert.Equal(26, GreenRun(picture, 470));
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
        Assert.Equal(26, GreenRun(picture, 470));
    }
}
