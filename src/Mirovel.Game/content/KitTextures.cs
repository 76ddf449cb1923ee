/*
 * Paints the world's small textures with PaintCanvas and keeps each in a static cache, so a given
 * index or property paints once and then returns the same object. Paths pairs each texture's
 * resource path with a delegate; ContentRegistry registers these, and painting waits until a
 * delegate runs or a property is read. Every painter lays a base, layers shapes over it in order,
 * calls MarkChanged after the last pixel is written and returns the canvas texture. Indices must
 * fall within the matching table, or the array access throws.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// Small textures of the world, painted on first use: building facades (for random facade choice), shop signs,
/// the bus-stop and garage signs, the power-up box and the bonus letter faces.
/// </summary>
public static class KitTextures
{
    /// <summary>
    /// The painting below uses fixed rows and columns up to 128, and so do the UV constants, so
    /// this cannot be changed alone.
    /// </summary>
    public const int FacadeSize = 128;

    /// <summary>Alpha of window panes in the facade textures: read as a glow mask by opaque materials.</summary>
    public const float WindowGlowAlpha = 0.3f;

    /// <summary>Facade textures hold one window bay in rows 0..112 and a white strip below it for trims.</summary>
    public const float FacadeBayV = 112f / 128f;

    /// <summary>UV of the facade textures' white strip: trims tinted by vertex colours sample it.</summary>
    public static readonly Vector2 FacadeTrimUv = new(0.5f, 120f / 128f);

    /// <summary>
    /// Each word serves three times: as the text painted, in lower case as its resource path, and
    /// by its position as the choice of colours.
    /// </summary>
    public static readonly string[] SignWords = ["BOUTIQUE", "PHARMACIE", "TELECENTRE", "RESTAURANT", "ALIMENTATION", "COIFFURE"];

    /// <summary>Letters of the bonus word that need a face of their own: V, O, L, X.</summary>
    public static readonly char[] Letters = ['V', 'O', 'L', 'X'];

    private static readonly (uint Wall, uint Frame, uint Shutter, int Kind)[] s_facades =
    [
        (0xF2B441, 0xF7F1E3, 0x2E9E5B, 0),
        (0xE9785A, 0xF4EFE6, 0x1E7FCB, 1),
        (0x8FC9D9, 0x7A5230, 0xF6C32B, 2),
        (0xF4E2B8, 0x8E959C, 0xD8352A, 3),
    ];

    /// <summary>
    /// Static fields initialise in written order, so these caches have to stay below the tables
    /// whose lengths they read.
    /// </summary>
    private static readonly Texture?[] s_facadeCache = new Texture?[s_facades.Length];
    private static readonly Texture?[] s_signCache = new Texture?[SignWords.Length];
    private static readonly Texture?[] s_letterCache = new Texture?[Letters.Length];

    public static int FacadeCount => s_facades.Length;

    public static Texture Facade(int i) => s_facadeCache[i] ??= PaintFacade(i);

    public static Texture[] Facades => [.. Enumerable.Range(0, FacadeCount).Select(Facade)];

    public static Texture Sign(int i) => s_signCache[i] ??= PaintSign(i);

    public static Texture[] Signs => [.. Enumerable.Range(0, SignWords.Length).Select(Sign)];

    public static Texture Letter(int i) => s_letterCache[i] ??= PaintLetter(i);

    public static Texture BusStopSign => field ??= PaintBusStopSign();

    public static Texture GarageSign => field ??= PaintGarageSign();

    public static Texture PowerUpBox => field ??= PaintPowerUpBox();

    /// <summary>Every texture of the kits with its resource path.</summary>
    public static IEnumerable<(string Path, Func<Texture> Texture)> Paths
    {
        get
        {
            for (var i = 0; i < FacadeCount; i++)
            {
                // The delegate runs after the loop has moved on, and a for loop has a single
                // variable: capturing i would end with each delegate asking for index 4.
                var k = i;
                yield return (ContentRegistry.InGame + "facades/facade" + k, () => Facade(k));
            }

            for (var i = 0; i < SignWords.Length; i++)
            {
                var k = i;
                yield return (ContentRegistry.InGame + "signs/" + SignWords[k].ToLowerInvariant(), () => Sign(k));
            }

            for (var i = 0; i < Letters.Length; i++)
            {
                var k = i;
                yield return (ContentRegistry.InGame + "letters/" + Letters[k], () => Letter(k));
            }

            yield return (ContentRegistry.InGame + "signs/busstop", () => BusStopSign);
            yield return (ContentRegistry.InGame + "signs/garage", () => GarageSign);
            yield return (ContentRegistry.InGame + "pickups/powerup", () => PowerUpBox);
        }
    }

    private static Texture PaintFacade(int index)
    {
        var (wallHex, frameHex, shutterHex, kind) = s_facades[index];
        var c = new PaintCanvas(FacadeSize, FacadeSize, "facade" + index);
        var wall = Color.FromHex(wallHex);
        var frame = Color.FromHex(frameHex);
        var shutter = Color.FromHex(shutterHex);
        var glass = Palette.GlassTint;
        c.Fill(Color.White);

        // Wall with faint weathering, darker towards the floor slab.
        for (var y = 0; y < 112; y++)
        {
            for (var x = 0; x < FacadeSize; x++)
            {
                var n = Noise.Value(new Vector2(x / 9f, y / 9f), index + 40);
                // A noise value of 0.5 gives a factor of 0.98 over most of the wall and 0.92 in
                // rows 101 to 111.
                var k = 0.93f + n * 0.1f - (y > 100 ? 0.06f : 0f);
                c.Set(x, y, Palette.Shade(wall, k));
            }
        }

        switch (kind)
        {
            case 0: // window with open shutters
                c.Rect(24, 20, 40, 88, shutter);
                c.Rect(88, 20, 104, 88, shutter);
                for (var y = 24; y < 86; y += 8)
                {
                    c.Rect(24, y, 40, y + 2, Palette.Shade(shutter, 0.75f));
                    c.Rect(88, y, 104, y + 2, Palette.Shade(shutter, 0.75f));
                }

                Window(c, 42, 20, 86, 88, frame, glass);
                c.Rect(38, 88, 90, 94, frame);
                break;
            case 1: // wide window with a sill and an air conditioner
                Window(c, 22, 24, 106, 78, frame, glass);
                c.Rect(18, 78, 110, 84, frame);
                c.Rect(80, 86, 108, 104, Color.FromHex(0xE6E6E0));
                c.Rect(84, 90, 104, 100, Color.FromHex(0xB8BCC0));
                c.Rect(22, 8, 106, 14, shutter);
                break;
            case 2: // balcony door under a little canopy
                Window(c, 40, 18, 88, 108, frame, glass);
                c.Rect(34, 10, 94, 18, shutter);
                c.Rect(30, 78, 98, 81, Palette.Dark);
                // Ten bars, x 32 to 95; the last ends at 97, inside the rail's 98. Rail and bars
                // come after Window because they cross its glass.
                for (var x = 32; x < 98; x += 7)
                {
                    c.Rect(x, 81, x + 2, 108, Palette.Dark);
                }

                break;
            default: // two small windows with a band of tiles
                Window(c, 16, 28, 56, 76, frame, glass);
                Window(c, 72, 28, 112, 76, frame, glass);
                // Eight pairs of 16 pixels fill the 128 exactly, so the coloured and white tiles
                // keep alternating where the texture repeats.
                for (var x = 0; x < FacadeSize; x += 16)
                {
                    c.Rect(x, 94, x + 8, 102, shutter);
                    c.Rect(x + 8, 94, x + 16, 102, Color.White);
                }

                break;
        }

        // The white trim strip stays white (rows 112..128).
        c.Rect(0, 112, FacadeSize, FacadeSize, Color.White);
        c.Texture.MarkChanged();
        return c.Texture;
    }

    /// <summary>
    /// Takes the outer edges of the frame in pixels. Frame and middle bar are 4 pixels wide: x 42
    /// to 86 gives a bar at 62 to 66 and panes at 46 to 62 and 66 to 82.
    /// </summary>
    private static void Window(PaintCanvas c, int x0, int y0, int x1, int y1, Color frame, Color glass)
    {
        c.Rect(x0, y0, x1, y1, frame);
        c.Rect(x0 + 4, y0 + 4, x1 - 4, y1 - 4, glass);
        var mx = (x0 + x1) / 2;
        c.Rect(mx - 2, y0 + 4, mx + 2, y1 - 4, frame);
        // The streak's corners are measured from the left edge and the bar, so it stays in the
        // left pane: for a window from 42 to 86 it runs from x 50 to 56 at the bottom to x 54 to
        // 60 at the top.
        c.Polygon([new(x0 + 8, y1 - 6), new(x0 + 14, y1 - 6), new(mx - 4, y0 + 10), new(mx - 10, y0 + 10)], Palette.GlassShine.WithAlpha(0.7f));
        // The panes glow at night; the frame and its bar do not.
        c.SetAlpha(x0 + 4, y0 + 4, mx - 2, y1 - 4, WindowGlowAlpha);
        // Alpha is set after all the drawing, so the streak's own 0.7 alpha cannot disturb the
        // glow mask.
        c.SetAlpha(mx + 2, y0 + 4, x1 - 4, y1 - 4, WindowGlowAlpha);
    }

    private static Texture PaintSign(int index)
    {
        var word = SignWords[index];
        var c = new PaintCanvas(256, 64, "sign_" + word);
        var bg = Palette.Accents[index % Palette.Accents.Length];
        var light = index % 2 == 0 ? Color.White : Color.FromHex(0xFFF3B0);
        c.Fill(Palette.Shade(bg, 0.6f));
        c.Rect(4, 4, 252, 60, bg);
        c.Rect(4, 50, 252, 60, Palette.Shade(bg, 0.85f));
        // Crosses centred at 22 and 234 are both 106 from the middle; each joins a 24 by 16 bar
        // and an 8 by 32 bar about row 32.
        if (word == "PHARMACIE")
        {
            foreach (var x in new[] { 22f, 234f })
            {
                c.Rect(x - 12, 24, x + 12, 40, Color.FromHex(0x2BD45A));
                c.Rect(x - 4, 16, x + 4, 48, Color.FromHex(0x2BD45A));
            }
        }

        c.TextCentered(word, 128, 30, 3, light, Color.FromHex(0x000000, 0.6f));
        c.Texture.MarkChanged();
        return c.Texture;
    }

    private static Texture PaintBusStopSign()
    {
        var c = new PaintCanvas(64, 64, "sign_busstop");
        c.Fill(Color.White);
        c.RoundRect(3, 3, 61, 61, 6, Color.FromHex(0x1565C0));
        // A small bus, side on.
        c.RoundRect(12, 14, 52, 38, 4, Color.White);
        c.Rect(16, 18, 48, 26, Color.FromHex(0x1565C0));
        c.Circle(20, 39, 5, Color.White);
        c.Circle(44, 39, 5, Color.White);
        c.Circle(20, 39, 2, Color.FromHex(0x1565C0));
        c.Circle(44, 39, 2, Color.FromHex(0x1565C0));
        c.TextCentered("BUS", 32, 52, 1, Color.White);
        c.Texture.MarkChanged();
        return c.Texture;
    }

    private static Texture PaintGarageSign()
    {
        var c = new PaintCanvas(256, 64, "sign_garage");
        c.Fill(Color.FromHex(0x8E1B13));
        c.Rect(4, 4, 252, 60, Color.FromHex(0xE53935));
        for (var x = 4; x < 252; x += 24)
        {
            c.Rect(x, 52, x + 12, 60, Color.White);
        }

        // A spanner.
        c.Line(20, 44, 44, 20, 8, Color.White);
        c.Circle(46, 18, 9, Color.White);
        // Painted in the plate's red and offset from the head, this circle cuts the jaw out of the
        // white one; it has to match the plate's colour.
        c.Circle(50, 14, 4, Color.FromHex(0xE53935));
        c.TextCentered("GARAGE", 146, 28, 4, Color.White, Color.FromHex(0x5A0E08));
        c.Texture.MarkChanged();
        return c.Texture;
    }

    private static Texture PaintPowerUpBox()
    {
        var c = new PaintCanvas(64, 64, "pickup_powerup");
        for (var y = 0; y < 64; y++)
        {
            // Dividing by 63, the last row, makes row 0 the pure first colour and row 63 the pure
            // second.
            c.Rect(0, y, 64, y + 1, Color.Lerp(Color.FromHex(0xFF5FA2), Color.FromHex(0x7C4DFF), y / 63f));
        }

        c.Frame(0, 0, 64, 64, 5, Color.FromHex(0xFFD54F));
        c.TextCentered("?", 33, 33, 6, Color.White, Color.FromHex(0x3A0E5A));
        c.Texture.MarkChanged();
        return c.Texture;
    }

    /// <summary>UV of the letter textures' golden rim, for the tile's edge.</summary>
    public static readonly Vector2 LetterRimUv = new(0.5f, 5f / 128f);

    /// <summary>
    /// Runs parallel to Letters: entry 0 colours V, entry 3 colours X. A letter added there needs a
    /// colour here, or painting it throws.
    /// </summary>
    private static readonly uint[] s_letterColors = [0xE53935, 0x1E88E5, 0x43A047, 0x8E24AA];

    private static Texture PaintLetter(int index)
    {
        var c = new PaintCanvas(128, 128, "letter_" + Letters[index]);
        c.Fill(Color.FromHex(0xF2B01E));
        // What shows of this disc between radius 50 and 60 is the golden rim. LetterRimUv points
        // at column 64, row 5, which is 59 from the centre and so inside it.
        c.Circle(64, 64, 60, Color.FromHex(0xFFD54F));
        c.Circle(64, 64, 50, Color.FromHex(s_letterColors[index]));
        c.Ring(64, 64, 50, 3, Color.FromHex(0xB07A00));
        c.TextCentered(Letters[index].ToString(), 65, 65, 11, Color.White, Color.FromHex(0x000000, 0.45f));
        c.Texture.MarkChanged();
        return c.Texture;
    }
}
