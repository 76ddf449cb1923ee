/*
 * Builds the countryside's models as code-drawn meshes. Each property makes its model or set on
 * first read and keeps it, so later reads share the same objects. The drawing methods add shapes
 * to a MeshBuilder that Kits may already have given a transform: a mirror for the left verge, a
 * shrink for trees. They can therefore draw one side only, at real size. Trees pairs its meshes
 * with Kits.TreeScales by index, so both must keep the same order. Variation comes from loop
 * indices and fixed numbers rather than a random source.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// The countryside: fields, fences, baobabs and other trees, bushes, rocks and round huts on earth verges.
/// Models face +z, ground centre at the origin.
/// </summary>
public static class CountryKit
{
    /// <summary>
    /// Verge draws the right-hand side; passing false makes Kits.Verge mirror it in x.
    /// </summary>
    public static KitModel VergeLeft => field ??= Kits.Model("CountryVergeLeft", Kits.Verge("CountryVergeLeft", Verge, false));

    public static KitModel VergeRight => field ??= Kits.Model("CountryVergeRight", Kits.Verge("CountryVergeRight", Verge, true));

    /// <summary>Baobab (about 8 high), acacia (about 6 high, flat crown) and mango tree (about 5.5 high),
    /// modelled at 1/40, 1/30 and 1/25 of those sizes for random tree choice.</summary>
    public static TreeSet Trees => field ??= new TreeSet(
        "CountryTrees",
        [Kits.Tree("Baobab", Kits.TreeScales[0], Baobab), Kits.Tree("Acacia", Kits.TreeScales[1], Acacia), Kits.Tree("MangoTree", Kits.TreeScales[2], Mango)],
        Kits.TreeScales,
        KitMaterials.Painted);

    /// <summary>An 8 × 8 field of crop ridges: green, then ripe millet.</summary>
    public static KitModel[] Fields => field ??= [Field(0), Field(1)];

    /// <summary>A wooden fence 8 long along x.</summary>
    public static KitModel Fence => field ??= Kits.Model("Fence", Kits.Build("Fence", b =>
    {
        // Nine posts, from x = -4 to 4; the extra 0.01 in the limit keeps the last one despite any
        // rounding.
        for (var x = -4f; x <= 4.01f; x += 1f)
        {
            // The sine makes post heights uneven, between 1.02 and 1.18.
            b.Block(x, 0, 0, new Vector3(0.12f, 1.1f + 0.08f * MathF.Sin(x * 3f), 0.12f), Palette.Wood, top: Palette.WoodLight);
        }

        foreach (var y in new[] { 0.45f, 0.85f })
        {
            // The rail's back lies at z = 0.08 - 0.02 = 0.06, flush with the front of the 0.12
            // deep posts.
            b.Box(new Vector3(0, y, 0.08f), new Vector3(8f, 0.08f, 0.04f), Palette.WoodLight);
        }
    }));

    /// <summary>
    /// The index is the variant: 0 leafy green, 1 dry. Callers share this one array, so replacing
    /// an entry changes it for all of them.
    /// </summary>
    public static KitModel[] Bushes => field ??= [Bush(0), Bush(1)];

    public static KitModel[] Rocks => field ??= [Rock(0), Rock(1)];

    /// <summary>A round mud hut with a thatched cone roof.</summary>
    public static KitModel Hut => field ??= Kits.Model("Hut", Kits.Build("Hut", b =>
    {
        b.Cylinder(Vector3.Zero, 1.6f, 1.9f, 10, Axis.Y, Color.FromHex(0xC98B55), Color.FromHex(0xB07A48), caps: false);
        // The roof starts at 1.75, below the wall top at 1.9, and its 2.15 radius overhangs the
        // 1.6 wall, so the open top of the uncapped cylinder stays covered.
        b.Frustum(new Vector3(0, 1.75f, 0), 2.15f, 0f, 1.7f, 10, Axis.Y, Color.FromHex(0xD9B45A), Color.FromHex(0xA8873F));
        b.Frustum(new Vector3(0, 3.3f, 0), 0.25f, 0f, 0.45f, 6, Axis.Y, Color.FromHex(0xB8953F));
        // The door's front is at z = 1.58 + 0.05 = 1.63, just proud of the wall radius, so the
        // wall does not hide it.
        b.Box(new Vector3(0, 0.75f, 1.58f), new Vector3(0.7f, 1.5f, 0.1f), Color.FromHex(0x3B2A1E), BoxFaces.Front);
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(3.6f, 0.2f, 3.6f), Color.FromHex(0xB07A48), BoxFaces.NoBottom);
    }));

    private static void Verge(MeshBuilder b)
    {
        RoadKit.Step(b, RoadKit.HalfWidth, -0.3f, -0.02f, 1, Palette.RedEarth);
        // Earth ends at x = 4.4 exactly where grass begins; change both together or a gap or
        // overlap appears.
        RoadKit.Strip(b, RoadKit.HalfWidth, 4.4f, -0.02f, Palette.RedEarth);
        RoadKit.Strip(b, 4.4f, RoadKit.GroundReach, -0.04f, Palette.Grass);
        // Patches float 0.005 above the grass at -0.04, as surfaces in the same plane would
        // flicker.
        b.Quad(new(4.4f, -0.035f, 0.5f), new(9f, -0.035f, 0f), new(11f, -0.035f, 3.5f), new(6f, -0.035f, 4.2f), Vector3.UnitY, Palette.DryGrass);
        b.Quad(new(12f, -0.035f, 4.5f), new(18f, -0.035f, 4f), new(19f, -0.035f, 8f), new(13f, -0.035f, 8f), Vector3.UnitY, Palette.GrassDark);
        // Tufts along the edge of the earth.
        for (var i = 0; i < 4; i++)
        {
            // Tufts alternate between x = 4.6 and 5.0. With a radius of 0.16 the nearest reaches
            // 4.44, still clear of the earth.
            b.Frustum(new Vector3(4.6f + (i % 2) * 0.4f, -0.04f, 0.9f + i * 2f), 0.16f, 0f, 0.35f, 4, Axis.Y, Palette.GrassDark, bottomCap: false);
        }
    }

    private static void Baobab(MeshBuilder b)
    {
        var bark = Palette.BaobabBark;
        b.Frustum(Vector3.Zero, 1.25f, 0.85f, 4.6f, 9, Axis.Y, bark, Palette.Shade(bark, 0.85f), bottomCap: false);
        // Stubby branches spreading from the top of the bottle trunk, leaf tufts at their ends.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6 + 0.3f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Starts inside the trunk, whose top is at 4.6 with radius 0.85, so the branch's open
            // lower end is hidden.
            var start = new Vector3(0, 4.4f, 0) + dir * 0.4f;
            // Reach repeats every 2 branches and rise every 3, so all six differ: i = 0 gives 1.6
            // out and 1.3 up, i = 5 gives 2.2 and 2.1.
            var end = start + dir * (1.6f + (i % 2) * 0.6f) + new Vector3(0, 1.3f + (i % 3) * 0.4f, 0);
            Branch(b, start, end, 0.32f, 0.14f, bark);
            b.Blob(end + new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.55f, 0.9f), i + 11, 0.2f, i % 2 == 0 ? Palette.Leaf : Palette.LeafLight);
        }

        b.Blob(new Vector3(0, 6.3f, 0), new Vector3(1.2f, 0.7f, 1.2f), 17, 0.2f, Palette.Leaf);
    }

    private static void Acacia(MeshBuilder b)
    {
        var bark = Palette.Bark;
        Branch(b, Vector3.Zero, new Vector3(0.3f, 2.6f, 0.1f), 0.28f, 0.2f, bark);
        // The three limbs start 0.1 below the trunk's end, so the joint shows no gap.
        Branch(b, new Vector3(0.3f, 2.5f, 0.1f), new Vector3(-1.4f, 4.3f, 0.4f), 0.18f, 0.1f, bark);
        Branch(b, new Vector3(0.3f, 2.5f, 0.1f), new Vector3(1.8f, 4.5f, -0.3f), 0.18f, 0.1f, bark);
        Branch(b, new Vector3(0.3f, 2.5f, 0.1f), new Vector3(0.2f, 4.6f, 1.4f), 0.14f, 0.08f, bark);
        // A wide flat crown in overlapping layers.
        b.Blob(new Vector3(0.1f, 4.9f, 0.3f), new Vector3(3.1f, 0.55f, 2.6f), 5, 0.12f, Palette.Leaf, smooth: true);
        // The dark layer sits low and the light one high, which shades the crown through vertex
        // colour alone.
        b.Blob(new Vector3(-1.2f, 4.6f, -0.4f), new Vector3(1.6f, 0.4f, 1.4f), 6, 0.15f, Palette.LeafDark);
        b.Blob(new Vector3(1.5f, 5.2f, 0.6f), new Vector3(1.4f, 0.35f, 1.3f), 7, 0.15f, Palette.LeafLight);
    }

    private static void Mango(MeshBuilder b)
    {
        b.Frustum(Vector3.Zero, 0.32f, 0.24f, 2.0f, 7, Axis.Y, Palette.Bark, bottomCap: false);
        Branch(b, new Vector3(0, 1.8f, 0), new Vector3(-0.9f, 2.9f, 0.2f), 0.15f, 0.1f, Palette.Bark);
        Branch(b, new Vector3(0, 1.8f, 0), new Vector3(0.8f, 3.0f, -0.3f), 0.15f, 0.1f, Palette.Bark);
        b.Blob(new Vector3(0, 3.6f, 0), new Vector3(2.3f, 1.8f, 2.3f), 21, 0.14f, Palette.LeafDark, smooth: true);
        b.Blob(new Vector3(-0.8f, 4.2f, 0.7f), new Vector3(1.3f, 1.1f, 1.3f), 22, 0.15f, Palette.Leaf);
        b.Blob(new Vector3(0.9f, 3.9f, -0.6f), new Vector3(1.2f, 1.0f, 1.2f), 23, 0.15f, Palette.Leaf);
        for (var i = 0; i < 4; i++)
        {
            // Steps of 1.7 radians put the four fruits at 0, 1.7, 3.4 and 5.1, within one turn of
            // 6.28, so none share a place.
            var a = i * 1.7f;
            b.Blob(new Vector3(MathF.Cos(a) * 1.9f, 2.7f + (i % 2) * 0.5f, MathF.Sin(a) * 1.9f), new Vector3(0.14f, 0.18f, 0.14f), 30 + i, 0.1f, Color.FromHex(0xF6A623));
        }
    }

    /// <summary>A tapered limb from one point to another.</summary>
    public static void Branch(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, Color c, bool topCap = true)
    {
        // The two points must differ, because the direction is found by dividing by the distance
        // between them.
        var d = to - from;
        var len = d.Length();
        var dir = d / len;
        // Turn +y onto the limb's direction.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // Rounding can push dir.Y just past 1, where Acos returns NaN; hence the clamp.
        var angle = MathF.Acos(Math.Clamp(dir.Y, -1f, 1f));
        // For a limb along +x the axis is -z and the angle 90 degrees. An upright limb has a zero
        // cross product, which Normalize would turn into NaN, so it keeps the identity.
        var rot = axis.LengthSquared() < 1e-8f ? Matrix4x4.Identity : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        // Rotation comes first, then the move to the start point; the reverse order would swing
        // the limb around the origin. Leaving the using block restores the builder's earlier
        // transform.
        using (b.Push(rot * Matrix4x4.CreateTranslation(from)))
        {
            b.Frustum(Vector3.Zero, r0, r1, len, 6, Axis.Y, c, bottomCap: false, topCap: topCap);
        }
    }

    private static KitModel Field(int variant)
    {
        var crop = variant == 0 ? Color.FromHex(0x6FAE3A) : Color.FromHex(0xD9B84A);
        var soil = Color.FromHex(0x9A6A42);
        var mesh = Kits.Build("Field" + variant, b =>
        {
            b.Quad(new(-4, 0.01f, -4), new(4, 0.01f, -4), new(4, 0.01f, 4), new(-4, 0.01f, 4), Vector3.UnitY, soil);
            for (var i = 0; i < 8; i++)
            {
                // Eight ridges, centred from x = -3.5 to 3.5 and 0.76 wide, leave 0.24 of soil
                // showing between neighbours.
                var x = -3.5f + i;
                b.Prism([new(x - 0.38f, 0.01f), new(x + 0.38f, 0.01f), new(x, 0.35f + 0.08f * (i % 3))], Axis.Z, -3.8f, 3.8f, Palette.Shade(crop, 0.9f + 0.05f * (i % 3)));
                if (variant == 1)
                {
                    // Seven stalks per ridge, z = -3.3 to 3.3; odd ridges shift by 0.5, so their
                    // last stands at 3.8, the ridge's end.
                    for (var z = -3.3f; z < 3.5f; z += 1.1f)
                    {
                        // The base at 0.3 is sunk below the lowest crest, 0.35, so no stalk
                        // floats.
                        b.Block(x, 0.3f, z + (i % 2) * 0.5f, new Vector3(0.08f, 0.5f, 0.08f), Color.FromHex(0xC9A13A), top: Color.FromHex(0x8C6A2A));
                    }
                }
            }
        });
        return Kits.Model("Field" + variant, mesh);
    }

    private static KitModel Bush(int variant) => Kits.Model("Bush" + variant, Kits.Build("Bush" + variant, b =>
    {
        // The centre height is 0.6 of the half height (0.33 of 0.55, and 0.24 of 0.4 below),
        // matching flattenBottom so the flat underside rests on y = 0. Change them together.
        b.Blob(new Vector3(0, 0.33f, 0), new Vector3(0.8f, 0.55f, 0.7f), 50 + variant, 0.2f, variant == 0 ? Palette.Leaf : Palette.DryGrass, flattenBottom: -0.6f);
        b.Blob(new Vector3(0.55f, 0.24f, 0.2f), new Vector3(0.5f, 0.4f, 0.5f), 60 + variant, 0.2f, variant == 0 ? Palette.LeafLight : Palette.GrassDark, flattenBottom: -0.6f);
    }));

    private static KitModel Rock(int variant) => Kits.Model("Rock" + variant, Kits.Build("Rock" + variant, b =>
    {
        var size = variant == 0 ? 1f : 1.6f;
        b.Blob(new Vector3(0, 0.275f * size, 0), new Vector3(0.9f, 0.55f, 0.7f) * size, 70 + variant, 0.3f, Palette.Rock, flattenBottom: -0.5f);
        // Only the x offset follows size, 0.8 or 1.28, keeping this stone at the edge of the main
        // rock; its own dimensions stay fixed.
        b.Blob(new Vector3(0.8f * size, 0.1f, 0.3f), new Vector3(0.35f, 0.25f, 0.3f), 80 + variant, 0.3f, Palette.Shade(Palette.Rock, 0.85f), flattenBottom: -0.4f);
    }));
}
