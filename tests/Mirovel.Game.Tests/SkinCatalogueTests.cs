/*
 * Pins down the catalogue that CarRapide.InitSkins builds: twelve skins in order, with their
 * prices, stats, ownership, preview sprites and purchase rule. The last tests check how Carskin
 * puts a skin on a renderer and how garagecontroller finds the profile's choice. Textures are
 * registered and the store is written before InitSkins, because the catalogue takes both in while
 * it is built. The list is static and a second InitSkins leaves it alone, so these expectations
 * hold only when a test starts with the catalogue unbuilt.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public class SkinCatalogueTests : GameTestBase
{
    /// <summary>
    /// The id names the two texture resources, while the name is the one the store uses: row 3
    /// loads CarRapidCleanTaxi but is saved under "skin_TAXI".
    /// </summary>
    [Theory]
    [InlineData(0, "CarRapidClassic", "CLASSIC", 0, 1, 1, 1)]
    [InlineData(1, "CarRapidZefra", "ZEFRA MOLLU", 1000, 2, 3, 1)]
    [InlineData(2, "CarRapidOrange", "ORANGE", 2000, 3, 2, 2)]
    [InlineData(3, "CarRapidCleanTaxi", "TAXI", 3000, 2, 5, 3)]
    [InlineData(4, "CarRapidCleanStLouis", "SAINT-LOUIS", 5000, 4, 1, 5)]
    [InlineData(5, "CarRapidTata", "TATA RETRO", 7000, 3, 5, 3)]
    [InlineData(6, "CarRapidJungle3", "SAVANAH", 10000, 4, 4, 4)]
    [InlineData(7, "CarRapidJungle1", "JUNGLE", 14000, 2, 7, 3)]
    [InlineData(8, "CarRapidPirogue", "PIROGUE", 18000, 7, 5, 3)]
    [InlineData(9, "CarRapidJungle2", "MOUNTAIN", 20000, 7, 5, 3)]
    [InlineData(10, "CarRapidZebra", "ZEBRA", 25000, 3, 6, 7)]
    [InlineData(11, "CarRapidSn", "SENEGAL", 30000, 7, 7, 7)]
    public void The_catalogue_holds_twelve_skins_in_order(int index, string id, string name, int price, int steering, int luck,
        int resistance)
    {
        // Just this row's two textures are registered; the other eleven skins load theirs as null,
        // which InitSkins has to tolerate.
        var body = new Texture(2, 2, id);
        var preview = new Texture(2, 2, id + "Preview");
        Runtime.Resources.Register("textures/skins/" + id, body);
        Runtime.Resources.Register("textures/skinsPreview/" + id, preview);

        CarRapide.InitSkins();

        Assert.Equal(12, CarRapide.s_skins.Count);
        var skin = CarRapide.s_skins[index];
        Assert.Equal(name, skin.m_name);
        Assert.Equal(0, skin.m_unlockLevel);
        Assert.Equal(price, skin.m_price);
        Assert.Equal(steering, skin.m_baseEngine);
        Assert.Equal(luck, skin.m_baseLuck);
        Assert.Equal(resistance, skin.m_baseResistance);
        Assert.Same(body, skin.m_skin);
        Assert.Same(preview, skin.m_skin2D);
    }

    [Fact]
    public void Missing_textures_load_as_null()
    {
        CarRapide.InitSkins();

        Assert.All(CarRapide.s_skins, s => Assert.Null(s.m_skin));
        Assert.Null(CarRapide.s_skin2DLocked);
        // Level 0 asks for the preview of a skin and level 7 for the locked picture. With neither
        // texture registered the result is a null sprite, not a sprite without a texture.
        Assert.Null(CarRapide.GetUnlockedCarPreviewSprite(0));
        Assert.Null(CarRapide.GetUnlockedCarPreviewSprite(7));
    }

    [Fact]
    public void A_fresh_profile_owns_classic_only()
    {
        CarRapide.InitSkins();

        Assert.Equal(["CLASSIC"], CarRapide.s_skins.Where(s => s.m_isUnlocked).Select(s => s.m_name));
    }

    [Fact]
    public void Bought_skins_show_as_owned_when_the_catalogue_is_built()
    {
        // The key is built from the skin's name, not its id. A stored 0 counts as not owned, just
        // like a missing key, while CLASSIC is owned with no key at all.
        Services.Store.SetInt("skin_TAXI", 1);
        Services.Store.SetInt("skin_ZEBRA", 0);

        CarRapide.InitSkins();

        Assert.Equal(["CLASSIC", "TAXI"], CarRapide.s_skins.Where(s => s.m_isUnlocked).Select(s => s.m_name));
    }

    [Fact]
    public void A_second_InitSkins_changes_nothing()
    {
        CarRapide.InitSkins();
        var first = CarRapide.s_skins[3];

        CarRapide.InitSkins();

        Assert.Equal(12, CarRapide.s_skins.Count);
        // The count shows nothing was appended, and the same instance shows the list was not
        // rebuilt.
        Assert.Same(first, CarRapide.s_skins[3]);
    }

    /// <summary>
    /// The unlock level is 0 for all twelve skins, so level 0 yields the first of them and 1, 5 or
    /// 40 match none. A miss is the text "Null" from the name lookup and a real null from
    /// GetUnlockedCar.
    /// </summary>
    [Theory]
    [InlineData(0, "CLASSIC")]
    [InlineData(1, "Null")]
    [InlineData(5, "Null")]
    [InlineData(40, "Null")]
    public void GetUnlockedCarName_finds_the_skin_of_exactly_that_level(int level, string expected)
    {
        CarRapide.InitSkins();
        Assert.Equal(expected, CarRapide.GetUnlockedCarName(level));
        Assert.Equal(expected == "Null", CarRapide.GetUnlockedCar(level) == null);
    }

    [Fact]
    public void The_preview_sprite_is_the_skins_or_the_locked_one()
    {
        var classic = new Texture(64, 32);
        var locked = new Texture(16, 16);
        Runtime.Resources.Register("textures/skinsPreview/CarRapidClassic", classic);
        Runtime.Resources.Register("textures/skinsPreview/CarLocked", locked);
        CarRapide.InitSkins();

        var sprite = CarRapide.GetUnlockedCarPreviewSprite(0)!;
        Assert.Same(classic, sprite.Texture);
        // The sprite spans the whole 64 by 32 texture, with its pivot at the centre given as
        // fractions.
        Assert.Equal((0f, 0f, 64f, 32f, 0.5f, 0.5f), (sprite.X, sprite.Y, sprite.Width, sprite.Height, sprite.PivotX, sprite.PivotY));
        Assert.Same(locked, CarRapide.GetUnlockedCarPreviewSprite(3)!.Texture);
    }

    /// <summary>
    /// Skin 1 costs 1000 and has unlock level 0. 999 coins fail even at level 40, while exactly
    /// 1000 are enough at level 0, so both limits are inclusive.
    /// </summary>
    [Theory]
    [InlineData(999, 40, false)]
    [InlineData(1000, 1, true)]
    [InlineData(1000, 0, true)]
    [InlineData(5000, 40, true)]
    public void canBeBought_compares_coins_and_level(int coins, int level, bool expected)
    {
        CarRapide.InitSkins();
        Assert.Equal(expected, CarRapide.s_skins[1].canBeBought(coins, level));
    }

    [Fact]
    public void Carskin_paints_the_selected_skin_on_its_own_material()
    {
        var zebra = new Texture(4, 4, "zebra");
        var senegal = new Texture(4, 4, "senegal");
        Runtime.Resources.Register("textures/skins/CarRapidZebra", zebra);
        Runtime.Resources.Register("textures/skins/CarRapidSn", senegal);
        var shared = new Material(Color.White);
        PlayerProfile.SetSkinId(10);

        var body = new Node(Runtime, "Body");
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        // Carskin is added while the node is inactive, so it does its work at one known point,
        // when the node is switched on with the material in place.
        body.SetActive(false);
        var skin = body.AddComponent<Carskin>();
        body.SetActive(true); // created now: the profile's skin is applied

        Assert.Same(zebra, renderer.Material.MainTexture);
        // The renderer must paint a material of its own; painting the shared one would change
        // every renderer that uses it.
        Assert.Null(shared.MainTexture);

        skin.setSkin(11);
        Assert.Same(senegal, renderer.Material.MainTexture);
    }

    /// <summary>
    /// Covers two gaps in turn: a node with no MeshRenderer, then a renderer whose skin has no
    /// registered texture. Neither may throw or write a log line.
    /// </summary>
    [Fact]
    public void Carskin_without_a_renderer_or_texture_does_nothing_harmful()
    {
        var body = new Node(Runtime, "Body");
        body.AddComponent<Carskin>().setSkin(3);

        var painted = new Node(Runtime, "Painted");
        var renderer = painted.AddComponent<MeshRenderer>();
        painted.AddComponent<Carskin>();
        Assert.Null(renderer.Material.MainTexture);
        Assert.Empty(LogSink.Lines);
    }

    [Fact]
    public void The_selected_skin_is_the_profiles_catalogue_entry()
    {
        // The profile's skin id is the index into the catalogue, and the second lookup shows that
        // a changed id takes effect at once.
        PlayerProfile.SetSkinId(8);
        Assert.Equal("PIROGUE", garagecontroller.GetSelectedCarRapide().m_name);

        PlayerProfile.SetSkinId(0);
        Assert.Equal("CLASSIC", garagecontroller.GetSelectedCarRapide().m_name);
    }
}
