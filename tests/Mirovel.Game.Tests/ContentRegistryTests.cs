/*
 * Checks what the game's content registry offers by path, down to the pixels of the painted
 * pictures. The tests start from Registered(), which fills a new Resources, and then ask it for
 * textures or sprites. Some look only at paths and counts, the icon and oil splash tests measure
 * alpha and colour, and the last one compares references with the static kits. Those comparisons
 * use Assert.Same, so a second painting of an identical picture would fail them.
 */
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game.Tests;

public class ContentRegistryTests
{
    /// <summary>
    /// Gives a new Resources on each call, so loads made by one test do not count in another's
    /// LoadedCount.
    /// </summary>
    private static Resources Registered()
    {
        var r = new Resources();
        ContentRegistry.RegisterAll(r);
        return r;
    }

    [Fact]
    public void Registering_paints_nothing_until_something_is_loaded()
    {
        var r = Registered();
        // Read before anything is loaded; the Exists calls below only ask whether a path is known.
        Assert.Equal(0, r.LoadedCount);
        Assert.True(r.Exists("textures/skins/CarRapidSn"));
        Assert.True(r.Exists("textures/skinsPreview/CarLocked"));
    }

    [Fact]
    public void Every_ingame_path_loads_a_texture_or_a_sprite()
    {
        var r = Registered();
        foreach (var (path, _) in ContentRegistry.Entries)
        {
            Assert.StartsWith("textures/ingame/", path);
            var loaded = r.Load<object>(path);
            // A path that loads nothing gives null, which fails the type test and is reported as
            // "nothing".
            Assert.True(loaded is Texture or Sprite, $"{path} gave {loaded?.GetType().Name ?? "nothing"}");
        }

        // The loading screen preloads the folder; every kit texture is found there.
        Assert.Equal(KitTextures.Paths.Count(), r.LoadAll<Texture>("textures/ingame").Count);
    }

    [Fact]
    public void Power_up_icons_come_in_slot_order_and_are_distinct()
    {
        var r = Registered();
        string[] order = ["magnet", "shield", "horn", "plane", "boost"];
        var sprites = PowerUpIcons.Sprites;
        Assert.Equal(order.Length, sprites.Length);
        for (var i = 0; i < order.Length; i++)
        {
            var loaded = r.Load<Sprite>("textures/ingame/icons/" + order[i]);
            Assert.Same(sprites[i], loaded);
            Assert.Equal((128, 128), (loaded!.Texture.Width, loaded.Texture.Height));
            Assert.Equal((0.5f, 0.5f), (loaded.PivotX, loaded.PivotY));
            // A corner pixel must be fully transparent, so the icon has no filled square behind
            // it.
            Assert.Equal(0f, loaded.Texture.GetPixel(0, 127).A);
            // Pixels holds four values per pixel with alpha last, hence k * 4 + 3. The nearly
            // opaque pixels must number from 1638 to 12288 of the 16384, which rejects both an
            // empty and a filled picture.
            var inked = Enumerable.Range(0, 128 * 128).Count(k => loaded.Texture.Pixels[k * 4 + 3] > 200);
            Assert.InRange(inked, 128 * 128 / 10, 128 * 128 * 3 / 4);
        }

        // Compares each pair once, by alpha alone, so two icons that differ only in colour count
        // as the same shape. More than 819 pixels must differ by over half the alpha range.
        for (var i = 0; i < sprites.Length; i++)
        {
            for (var j = i + 1; j < sprites.Length; j++)
            {
                var a = sprites[i].Texture.Pixels;
                var b = sprites[j].Texture.Pixels;
                var differing = Enumerable.Range(0, 128 * 128).Count(k => Math.Abs(a[k * 4 + 3] - b[k * 4 + 3]) > 128);
                Assert.True(differing > 128 * 128 / 20, $"{order[i]} and {order[j]} have nearly the same shape");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Oil_splashes_are_dark_see_through_oil_with_soft_edges_that_stay_inside_their_picture(int index)
    {
        var sprite = Registered().Load<Sprite>("textures/ingame/hud/oilsplash" + index);
        Assert.NotNull(sprite);
        var t = sprite.Texture;
        // Dark at the heart of the pool, yet the road shows through: the image is shown under an opaque white
        // tint right after a skid, so its own alpha is all that hides the road.
        Assert.InRange(t.GetPixel(128, 128).A, 0.5f, 0.9f);
        Assert.True(t.GetPixel(128, 128).R < 0.2f);
        int covered = 0, soft = 0, seeThrough = 0, brown = 0;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                // Nearly invisible pixels are left out, so the shares below are measured against
                // the splash and not the whole picture.
                if (c.A < 0.02f)
                {
                    continue;
                }

                covered++;
                // The counts overlap: a pixel of alpha 0.3 is both soft and see-through, one of
                // 0.6 only see-through.
                soft += c.A < 0.35f ? 1 : 0;
                seeThrough += c.A <= 0.8f ? 1 : 0;
                brown += c.R > c.B + 0.005f ? 1 : 0;
                Assert.True(c.A < 0.95f, $"opaque pixel at {x},{y}");
            }
        }

        Assert.True(covered > t.Width * t.Height / 6, "the splash covers next to nothing");
        Assert.True(seeThrough > covered * 0.8f, $"only {seeThrough} of {covered} pixels let the road show through");
        Assert.True(soft > covered / 50, "hard edges: no pixels fade out at the rim");
        Assert.True(brown > covered / 2, "not the colour of oil");
        // One index walks all four edges, which covers them in full when the picture is square.
        for (var i = 0; i < t.Width; i++)
        {
            // Nothing touches the border, so a rotated splash shows no cut edge.
            Assert.Equal(0f, t.GetPixel(i, 0).A);
            Assert.Equal(0f, t.GetPixel(i, t.Height - 1).A);
            Assert.Equal(0f, t.GetPixel(0, i).A);
            Assert.Equal(0f, t.GetPixel(t.Width - 1, i).A);
        }
    }

    [Fact]
    public void Kit_textures_are_painted_once_and_shared_with_their_materials()
    {
        var r = Registered();
        Assert.Same(KitTextures.Facade(2), r.Load<Texture>("textures/ingame/facades/facade2"));
        Assert.Same(PropKit.BusStopSignMaterial.MainTexture, r.Load<Texture>("textures/ingame/signs/busstop"));
        Assert.Same(PropKit.LetterMaterials[3].MainTexture, r.Load<Texture>("textures/ingame/letters/X"));
        Assert.Same(CityKit.SignMaterials[1].MainTexture, r.Load<Texture>("textures/ingame/signs/pharmacie"));
    }
}
