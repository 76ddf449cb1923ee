/*
 * Tests the painted bus skins, their preview pictures and the PNG encoder. The skin tests load
 * textures by path or take them from the static Skins class, then read raw pixels, four bytes each
 * in red, green, blue, alpha order. Histogram and HistogramDistance turn "looks different" into a
 * number, used between skins and between the locked preview and the others. The PNG round trip
 * takes the encoder's output apart chunk by chunk and inflates it with the platform's ZLibStream,
 * so the encoder is held to the format and not to a decoder of its own.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;
using static Mirovel.Game.Content.SkinLayout;

namespace Mirovel.Game.Tests;

public class ContentSkinTests
{
    private static Resources Registered()
    {
        var r = new Resources();
        ContentRegistry.RegisterAll(r);
        return r;
    }

    /// <summary>
    /// Pairs each skin's path id with the name that Skins.Style must give it. The test finds the
    /// style through Skins.IndexOf, so the order of the rows doesn't matter.
    /// </summary>
    public static TheoryData<string, string> Catalogue => new()
    {
        { "CarRapidClassic", "CLASSIC" }, { "CarRapidZefra", "ZEFRA MOLLU" }, { "CarRapidOrange", "ORANGE" },
        { "CarRapidCleanTaxi", "TAXI" }, { "CarRapidCleanStLouis", "SAINT-LOUIS" }, { "CarRapidTata", "TATA RETRO" },
        { "CarRapidJungle3", "SAVANAH" }, { "CarRapidJungle1", "JUNGLE" }, { "CarRapidPirogue", "PIROGUE" },
        { "CarRapidJungle2", "MOUNTAIN" }, { "CarRapidZebra", "ZEBRA" }, { "CarRapidSn", "SENEGAL" },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_skin_and_its_preview_load_by_path(string id, string name)
    {
        var resources = Registered();
        var skin = resources.Load<Texture>("textures/skins/" + id);
        var preview = resources.Load<Texture>("textures/skinsPreview/" + id);
        Assert.NotNull(skin);
        Assert.NotNull(preview);
        Assert.Equal((Width, Height), (skin.Width, skin.Height));
        Assert.Equal((256, 256), (preview.Width, preview.Height));
        Assert.Equal(name, Skins.Style(Skins.IndexOf(id)).Name);

        // The body texture is opaque everywhere; the preview is clear at its corners and solid on the bus.
        for (var i = 3; i < skin.Pixels.Length; i += 4)
        {
            Assert.Equal(255, skin.Pixels[i]);
        }

        Assert.Equal(0f, preview.GetPixel(0, 0).A);
        Assert.Equal(0f, preview.GetPixel(255, 255).A);
        Assert.Equal(1f, preview.GetPixel(128, 150).A);
    }

    [Fact]
    public void Locked_preview_loads_and_differs_from_every_skin_preview()
    {
        var resources = Registered();
        var locked = resources.Load<Texture>("textures/skinsPreview/CarLocked");
        Assert.NotNull(locked);
        Assert.Equal((256, 256), (locked.Width, locked.Height));
        for (var i = 0; i < Skins.Count; i++)
        {
            var d = HistogramDistance(Histogram(locked, 0, 0, 256, 256), Histogram(Skins.Preview(i), 0, 0, 256, 256));
            Assert.True(d > 0.3f, $"locked and {Skins.Style(i).Name} look alike ({d:F2})");
        }
    }

    [Fact]
    public void Loading_twice_gives_the_same_painted_texture()
    {
        var resources = Registered();
        Assert.Same(resources.Load<Texture>("textures/skins/CarRapidTata"), resources.Load<Texture>("textures/skins/CarRapidTata"));
        // Index 5 is CarRapidTata. A second Resources still gives the same object, so painted
        // skins are shared between registrations and a write to their pixels would reach the other
        // users.
        Assert.Same(Skins.Skin(5), Registered().Load<Texture>("textures/skins/CarRapidTata"));
    }

    /// <summary>Normalised histogram of a rectangle, 4 levels a channel.</summary>
    private static float[] Histogram(Texture t, int x0, int y0, int x1, int y1)
    {
        var h = new float[64];
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * t.Width + x) * 4;
                if (t.Pixels[i + 3] < 128)
                {
                    continue;
                }

                // The top two bits of a channel give a level from 0 to 3, and the three levels
                // form a base-4 index: (200, 100, 30) gives 3, 1, 0 and so bin 3 · 16 + 1 · 4 + 0
                // = 52.
                h[(t.Pixels[i] >> 6) * 16 + (t.Pixels[i + 1] >> 6) * 4 + (t.Pixels[i + 2] >> 6)]++;
                n++;
            }
        }

        for (var i = 0; i < h.Length; i++)
        {
            // Dividing by the count makes rectangles of different sizes comparable. With no opaque
            // pixel n is 0, and the 1 keeps the result at zeros instead of NaN.
            h[i] /= Math.Max(1, n);
        }

        return h;
    }

    /// <summary>Half the L1 distance: 0 for the same colours, 1 for no colour in common.</summary>
    private static float HistogramDistance(float[] a, float[] b) => a.Zip(b, (x, y) => MathF.Abs(x - y)).Sum() / 2f;

    [Fact]
    public void Every_two_skins_differ_clearly_in_colour_on_the_side()
    {
        // Only the right side's rectangle is measured, so a difference elsewhere on the body
        // doesn't count. Each histogram is built once, ahead of the pair loop.
        var hist = Enumerable.Range(0, Skins.Count)
            .Select(i => Histogram(Skins.Skin(i), RightSide.X, RightSide.Y, RightSide.X + RightSide.W, RightSide.Y + RightSide.H))
            .ToArray();
        for (var i = 0; i < hist.Length; i++)
        {
            for (var j = i + 1; j < hist.Length; j++)
            {
                var d = HistogramDistance(hist[i], hist[j]);
                Assert.True(d > 0.3f, $"{Skins.Style(i).Name} and {Skins.Style(j).Name} look alike ({d:F2})");
            }
        }
    }

    [Fact]
    public void Every_skin_name_can_be_written_with_the_font()
    {
        foreach (var style in Skins.Styles)
        {
            Assert.All(style.Name, c => Assert.True(PixelFont.HasGlyph(c), $"no glyph for '{c}' in {style.Name}"));
        }
    }

    [Theory]
    [InlineData(Face.Left)]
    [InlineData(Face.Right)]
    public void The_name_is_painted_on_both_sides_in_its_colour(Face face)
    {
        foreach (var style in Skins.Styles)
        {
            var skin = Skins.Skin(Skins.IndexOf(style.Id));
            var x = face == Face.Left ? -HalfWidth : HalfWidth;
            // The name is expected around z = -0.3 on the side. Pixel turns that point of the body
            // into texture coordinates, around which a box of the text's width and 14 rows is
            // searched.
            var centre = SkinPainter.Pixel(face, new Vector3(x, style.NameY, -0.3f));
            var width = PixelFont.Measure(style.Name, 2);
            var (r, g, b, _) = style.NameColor.ToBytes();
            var hits = 0;
            for (var py = (int)centre.Y - 7; py < (int)centre.Y + 7; py++)
            {
                for (var px = (int)centre.X - width / 2; px < (int)centre.X + width / 2; px++)
                {
                    var i = (py * skin.Width + px) * 4;
                    if (skin.Pixels[i] == r && skin.Pixels[i + 1] == g && skin.Pixels[i + 2] == b)
                    {
                        hits++;
                    }
                }
            }

            // Each glyph inks at least a handful of 2 × 2 blocks.
            Assert.True(hits >= style.Name.Count(c => c != ' ') * 4 * 6, $"{style.Name} is not readable on the {face} side ({hits})");
        }
    }

    [Fact]
    public void Png_encoding_round_trips_the_pixels_with_valid_checksums()
    {
        var t = new Texture(5, 3);
        for (var i = 0; i < t.Pixels.Length; i++)
        {
            // The cast wraps at 256 (7 · 37 = 259 becomes 3). The 60 values are distinct, so a
            // swapped channel or row shows.
            t.Pixels[i] = (byte)(i * 37);
        }

        var png = PngEncoder.Encode(t);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var pos = 8;
        var idat = new MemoryStream();
        var types = new List<string>();
        while (pos < png.Length)
        {
            // A chunk is a 4-byte big-endian length, 4 bytes of type, the data and a 4-byte CRC,
            // hence the step of 12 + len below.
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The CRC covers the type and the data but not the length. Crc32 returns its register
            // without the final inversion, so the caller applies the XOR.
            Assert.Equal(crc, PngEncoder.Crc32(png.AsSpan(pos + 4, len + 4)) ^ 0xFFFFFFFFu);
            if (type == "IHDR")
            {
                Assert.Equal(5, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 8)));
                Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 12)));
            }

            if (type == "IDAT")
            {
                idat.Write(png, pos + 8, len);
            }

            types.Add(type);
            pos += 12 + len;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is a filter byte, 0 for none, and 5 · 4 bytes of pixels: 21 bytes a row, 63 in
        // all.
        Assert.Equal(3 * (1 + 5 * 4), bytes.Length);
        for (var y = 0; y < 3; y++)
        {
            Assert.Equal(0, bytes[y * 21]);
            Assert.Equal(t.Pixels.AsSpan(y * 20, 20).ToArray(), bytes.AsSpan(y * 21 + 1, 20).ToArray());
        }
    }

    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32("123456789"u8) ^ 0xFFFFFFFFu);
    }
}
