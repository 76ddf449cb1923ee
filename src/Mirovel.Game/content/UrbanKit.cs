/*
 * Builds low-poly meshes for roadside scenery at the edge of town. Each public property builds its
 * model on first read and keeps it, so later reads return the same KitModel or array, and a caller
 * that changes an array element changes it for everyone. Houses and stalls come from one private
 * builder each, whose variant number picks the colours, the mesh name and, for houses, the extra
 * structure. Shapes are added through a MeshBuilder callback: a Block is placed by the centre of
 * its base, a Box by its middle. Thin details are stacked a few hundredths in front of the surface
 * behind them.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// The outskirts: low flat-roofed houses, breeze-block walls, market stalls and small shops on sandy verges.
/// Models face +z, ground centre at the origin.
/// </summary>
public static class UrbanKit
{
    /// <summary>
    /// Both sides share the Verge callback, which places its sand and stones at positive x only;
    /// just the name and the flag differ.
    /// </summary>
    public static KitModel VergeLeft => field ??= Kits.Model("UrbanVergeLeft", Kits.Verge("UrbanVergeLeft", Verge, false));

    public static KitModel VergeRight => field ??= Kits.Model("UrbanVergeRight", Kits.Verge("UrbanVergeRight", Verge, true));

    /// <summary>Three low houses: plain with rods on the roof, with an outside stair, with a sheet-metal lean-to.</summary>
    public static KitModel[] Houses => field ??= [House(0), House(1), House(2)];

    /// <summary>A painted breeze-block wall 8 long (along x), with pillars.</summary>
    public static KitModel Wall => field ??= Kits.Model("UrbanWall", Kits.Build("UrbanWall", b =>
    {
        var wall = Color.FromHex(0xE6D3B0);
        b.Block(0, 0, 0, new Vector3(8f, 1.8f, 0.25f), wall, top: Color.FromHex(0xCDBB98));
        b.Box(new Vector3(0, 0.35f, 0.13f), new Vector3(8f, 0.7f, 0.01f), Color.FromHex(0x2E9E5B), BoxFaces.Front);
        // The stripe spans 0.69 to 0.75 and overlaps the band below, which ends at 0.70, so it
        // sits 0.001 further forward to keep the two faces from flickering.
        b.Box(new Vector3(0, 0.72f, 0.131f), new Vector3(8f, 0.06f, 0.01f), Color.FromHex(0xF6C32B), BoxFaces.Front);
        // Gives five pillars at x = -4, -2, 0, 2 and 4; the extra 0.01 in the limit keeps the last
        // one despite float rounding. The end pillars reach 0.2 past the wall.
        for (var x = -4f; x <= 4.01f; x += 2f)
        {
            b.Block(x, 0, 0, new Vector3(0.4f, 2.0f, 0.4f), Color.FromHex(0xD9C6A2), top: Color.FromHex(0xC2AF8C));
        }
    }));

    /// <summary>Market stalls: a trestle table of goods under a sheet on poles; two looks.</summary>
    public static KitModel[] MarketStalls => field ??= [Stall(0), Stall(1)];

    /// <summary>A corner shop with a painted front and a sign board.</summary>
    public static KitModel SmallShop => field ??= new KitModel(
        "UrbanShop",
        new KitPart("Body", Kits.Build("UrbanShop", b =>
        {
            var front = Color.FromHex(0x1E7FCB);
            b.Block(0, 0, 0, new Vector3(3.4f, 2.8f, 3.2f), Color.FromHex(0xF4E2B8), top: Color.FromHex(0xB0A68F));
            // The body's front is at z = 1.6. This panel's face lies at 1.62 and the window and
            // door faces at 1.64, so each layer hides the one behind it.
            b.Box(new Vector3(0, 1.4f, 1.61f), new Vector3(3.4f, 2.8f, 0.02f), front, BoxFaces.Front);
            b.Box(new Vector3(-0.5f, 1.2f, 1.63f), new Vector3(1.6f, 1.0f, 0.02f), Palette.Dark, BoxFaces.Front);
            b.Box(new Vector3(-0.5f, 0.7f, 1.9f), new Vector3(1.8f, 0.08f, 0.56f), Palette.WoodLight);
            b.Box(new Vector3(1.05f, 1.0f, 1.63f), new Vector3(0.8f, 2.0f, 0.02f), Color.FromHex(0x3E8E5A), BoxFaces.Front);
            for (var i = 0; i < 3; i++)
            {
                b.Block(-1.2f + i * 0.5f, 0, 2.3f, new Vector3(0.42f, 0.3f, 0.36f), Palette.Wood, top: Palette.WoodLight);
                b.Blob(new Vector3(-1.2f + i * 0.5f, 0.36f, 2.3f), new Vector3(0.18f, 0.1f, 0.15f), 20 + i, 0.25f, Kits.Pick(Palette.Accents, i + 3));
            }
        }), KitMaterials.Painted),
        new KitPart("Sign", CityKit.SignBoardMesh, CityKit.SignMaterials[4], new Vector3(0, 2.45f, 1.66f)));

    private static void Verge(MeshBuilder b)
    {
        RoadKit.Kerb(b, 1, 0.12f, Palette.KerbWhite, Palette.KerbRed);
        // Heights fall outwards from 0.03 to 0.02, and the drift patch at 0.035 lies just above
        // the inner strip; equal heights would make the overlapping surfaces flicker.
        RoadKit.Strip(b, 3.26f, 7f, 0.03f, Palette.Sand);
        RoadKit.Strip(b, 7f, RoadKit.GroundReach, 0.02f, Palette.SandDark);
        // Drifted sand and litter of stones.
        b.Quad(new(3.4f, 0.035f, 1.2f), new(5.2f, 0.035f, 0.8f), new(5.6f, 0.035f, 2.8f), new(3.6f, 0.035f, 3.0f), Vector3.UnitY, Palette.SandDark);
        b.Blob(new Vector3(5.8f, 0.05f, 5.5f), new Vector3(0.25f, 0.12f, 0.2f), 9, 0.3f, Palette.Rock, flattenBottom: -0.3f);
        b.Blob(new Vector3(6.3f, 0.05f, 6.1f), new Vector3(0.18f, 0.1f, 0.16f), 10, 0.3f, Palette.Rock, flattenBottom: -0.3f);
    }

    private static KitModel House(int variant)
    {
        // Variants 0, 1 and 2 ask for wall colours 0, 3 and 6 and door colours 1, 3 and 5, so
        // neighbouring houses differ.
        var wall = Kits.Pick(Palette.Walls, variant * 3);
        var door = Kits.Pick(Palette.Accents, variant * 2 + 1);
        var mesh = Kits.Build("UrbanHouse" + variant, b =>
        {
            b.Block(0, 0, 0, new Vector3(5f, 3f, 5f), wall, top: Color.FromHex(0xA8A196));
            // A darker skirting that stands 0.02 proud of the walls; only its four sides are
            // drawn.
            b.Box(new Vector3(0, 0.2f, 0), new Vector3(5.04f, 0.4f, 5.04f), Palette.Shade(wall, 0.75f), BoxFaces.NoBottom & ~BoxFaces.Top);
            // Parapet.
            Kits.Wall(b, new(-2.5f, 2.4f), new(2.5f, 2.4f), 3f, 0.45f, 0.2f, wall);
            Kits.Wall(b, new(-2.5f, -2.4f), new(2.5f, -2.4f), 3f, 0.45f, 0.2f, wall);
            // The side parapets stop at 2.4, inside the 0.2 thick front and back ones, so their
            // ends stay hidden. Centred on 2.4, the outer faces are flush with the house at 2.5.
            Kits.Wall(b, new(-2.4f, -2.4f), new(-2.4f, 2.4f), 3f, 0.45f, 0.2f, wall);
            Kits.Wall(b, new(2.4f, -2.4f), new(2.4f, 2.4f), 3f, 0.45f, 0.2f, wall);
            // Metal door and barred windows.
            b.Box(new Vector3(-0.9f, 1.05f, 2.51f), new Vector3(1.0f, 2.1f, 0.02f), door, BoxFaces.Front);
            b.Box(new Vector3(-0.9f, 1.05f, 2.53f), new Vector3(0.8f, 0.04f, 0.01f), Palette.Shade(door, 0.7f), BoxFaces.Front);
            b.Box(new Vector3(1.1f, 1.6f, 2.51f), new Vector3(1.1f, 0.9f, 0.02f), Palette.Dark, BoxFaces.Front);
            // Bars at x = 0.70, 0.97, 1.24 and 1.51 across a window from 0.55 to 1.65. Their backs
            // touch the pane at z = 2.52, so no back face is needed.
            for (var i = 0; i < 4; i++)
            {
                b.Box(new Vector3(0.7f + i * 0.27f, 1.6f, 2.54f), new Vector3(0.04f, 0.9f, 0.04f), Palette.Metal, BoxFaces.Front | BoxFaces.Left | BoxFaces.Right);
            }

            switch (variant)
            {
                case 0: // rods left for the next storey
                    foreach (var (x, z) in new[] { (-2.2f, -2.2f), (2.2f, -2.2f), (-2.2f, 2.2f), (2.2f, 2.2f), (0f, 2.2f) })
                    {
                        // Three rods side by side, 0.9, 1.0 and 1.1 long, so the bundle has uneven
                        // tops above the 0.45 high parapet.
                        for (var k = 0; k < 3; k++)
                        {
                            b.Block(x + (k - 1) * 0.09f, 3f, z, new Vector3(0.03f, 0.9f + k * 0.1f, 0.03f), Color.FromHex(0x7A4B35));
                        }
                    }

                    break;
                case 1: // outside stair to the roof
                    for (var k = 0; k < 8; k++)
                    {
                        // Each step is a solid block from the ground, as deep as the spacing, so
                        // no gaps show. The eighth is 8 * 0.38 = 3.04 high, just above the roof at
                        // 3. The inner side is flush with the house wall at x = 2.5.
                        b.Block(2.85f, 0, 1.8f - k * 0.45f, new Vector3(0.7f, 0.38f * (k + 1), 0.45f), Palette.Shade(wall, 0.9f));
                    }

                    b.Block(-1.3f, 3f, -1.3f, new Vector3(1.6f, 2f, 1.6f), Palette.Shade(wall, 0.95f), top: Color.FromHex(0xA8A196));
                    break;
                default: // corrugated lean-to over the door
                    b.Polygon([new(-2.5f, 2.6f, 2.5f), new(2.5f, 2.6f, 2.5f), new(2.5f, 2.2f, 4.0f), new(-2.5f, 2.2f, 4.0f)], new Vector3(0, 1, 0.3f), Color.FromHex(0x9FA6AD));
                    // The underside: the sheet's corners 0.02 lower, in reverse order and with the
                    // normal turned down, so it shows from beneath. Move both polygons together.
                    b.Polygon([new(-2.5f, 2.58f, 2.5f), new(-2.5f, 2.18f, 4.0f), new(2.5f, 2.18f, 4.0f), new(2.5f, 2.58f, 2.5f)], new Vector3(0, -1, -0.3f), Color.FromHex(0x7E858C));
                    foreach (var x in new[] { -2.3f, 2.3f })
                    {
                        b.Block(x, 0, 3.9f, new Vector3(0.1f, 2.2f, 0.1f), Palette.Wood);
                    }

                    b.Cylinder(new Vector3(1.6f, 3f, -1.2f), 0.5f, 0.8f, 8, Axis.Y, Color.FromHex(0x2B2B2B));
                    break;
            }
        });
        return Kits.Model("UrbanHouse" + variant, mesh);
    }

    private static KitModel Stall(int variant)
    {
        var sheet = variant == 0 ? Color.FromHex(0x1E7FCB) : Color.FromHex(0xD8352A);
        var mesh = Kits.Build("MarketStall" + variant, b =>
        {
            // Table on trestles.
            b.Box(new Vector3(0, 0.85f, 0), new Vector3(2.4f, 0.08f, 1.2f), Palette.WoodLight);
            foreach (var x in new[] { -1f, 1f })
            {
                // The legs are 0.81 high to meet the table's underside, 0.85 less half its 0.08
                // thickness.
                b.Block(x, 0, 0, new Vector3(0.08f, 0.81f, 1.0f), Palette.Wood, BoxFaces.NoBottom);
            }

            // Sheet on four poles.
            foreach (var (x, z) in new[] { (-1.3f, -0.7f), (1.3f, -0.7f), (-1.3f, 0.7f), (1.3f, 0.7f) })
            {
                // Back poles are taller than front ones to match the sheet, which slopes from 2.3
                // down to 2.05 towards the customer.
                b.Block(x, 0, z, new Vector3(0.06f, z < 0 ? 2.3f : 2.05f, 0.06f), Palette.Wood);
            }

            b.Quad(new(-1.45f, 2.3f, -0.85f), new(1.45f, 2.3f, -0.85f), new(1.45f, 2.05f, 0.85f), new(-1.45f, 2.05f, 0.85f), Vector3.UnitY, sheet);
            // The same four corners in reverse order with a downward normal give the sheet a
            // darker underside; change them along with the quad above.
            b.Quad(new(-1.45f, 2.3f, -0.85f), new(-1.45f, 2.05f, 0.85f), new(1.45f, 2.05f, 0.85f), new(1.45f, 2.3f, -0.85f), -Vector3.UnitY, Palette.Shade(sheet, 0.7f));
            b.Quad(new(-1.45f, 1.8f, 0.85f), new(1.45f, 1.8f, 0.85f), new(1.45f, 2.05f, 0.85f), new(-1.45f, 2.05f, 0.85f), Vector3.UnitZ, Color.FromHex(0xF7F1E3));

            // Piles of goods: oranges, tomatoes, greens, onions; a basket and a sack.
            Color[] goods = variant == 0
                ? [Color.FromHex(0xF57C00), Color.FromHex(0xE53935), Color.FromHex(0x7CB342)]
                : [Color.FromHex(0xC98F5A), Color.FromHex(0xFBC02D), Color.FromHex(0x8E24AA)];
            for (var i = 0; i < 3; i++)
            {
                // The table top is at 0.85 + 0.04 = 0.89, where the flat base of each pile rests.
                // The loop reads goods[0] to goods[2], so both colour lists need three entries.
                b.Blob(new Vector3(-0.75f + i * 0.75f, 0.89f, 0.1f), new Vector3(0.32f, 0.2f, 0.3f), variant * 5 + i, 0.2f, goods[i], flattenBottom: 0f);
            }

            b.Frustum(new Vector3(1.6f, 0, 0.6f), 0.25f, 0.32f, 0.35f, 8, Axis.Y, Color.FromHex(0xC9A26B), bottomCap: false);
            // Fills the basket to its rim at 0.35, in the colour of the first pile.
            b.Blob(new Vector3(1.6f, 0.35f, 0.6f), new Vector3(0.25f, 0.1f, 0.25f), variant + 30, 0.2f, goods[0], flattenBottom: 0f);
            // The sack's base is cut at 0.85 of its lower half: 0.3 - 0.85 * 0.35 is about 0, so
            // it stands on the ground.
            b.Blob(new Vector3(-1.7f, 0.3f, 0.5f), new Vector3(0.3f, 0.35f, 0.28f), variant + 40, 0.12f, Color.FromHex(0xE9DCC0), flattenBottom: -0.85f);
        });
        return Kits.Model("MarketStall" + variant, mesh);
    }
}
