/*
 * Turns colour functions into bus textures. BuildStyles pairs each id with a function that takes
 * one point of the body and returns its colour. Skin and Preview read a cached slot and, if it is
 * empty, call PaintAll, which hands the styles to SkinPainter in parallel and fills both texture
 * arrays under one lock. Ids, Styles and the two arrays share one index, so a livery must hold the
 * same place in Ids and in BuildStyles. The colour functions run on several threads at once, so
 * they keep no state and read only tables that are built once.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Mirovel.Engine;
using static Mirovel.Game.Content.SkinLayout;

namespace Mirovel.Game.Content;

/// <summary>A point of the bus body being painted: its face, its place on the body and on the face's region (0..1).</summary>
public readonly record struct SkinPoint(Face Face, Vector3 P, float U, float V)
{
    public bool IsSide => Face is Face.Left or Face.Right;
}

/// <summary>One livery: colours and pattern of the body, where and how the name is written.</summary>
public sealed record SkinStyle(
    string Id,
    string Name,
    Func<SkinPoint, Color> Paint,
    Color NameColor,
    Color NameOutline,
    float NameY = 0.95f);

/// <summary>
/// The twelve bus skins, painted in code on the <see cref="SkinLayout"/>, and their garage previews. Textures
/// are painted on first use and kept.
/// </summary>
public static partial class Skins
{
    public const string SkinFolder = "textures/skins/";
    public const string PreviewFolder = "textures/skinsPreview/";
    /// <summary>
    /// Not an entry of Ids, so IndexOf gives -1 for it and PaintAll does not paint it;
    /// LockedPreview does that on its own.
    /// </summary>
    public const string LockedId = "CarLocked";

    /// <summary>Texture ids in catalogue order.</summary>
    public static readonly string[] Ids =
    [
        "CarRapidClassic", "CarRapidZefra", "CarRapidOrange", "CarRapidCleanTaxi", "CarRapidCleanStLouis", "CarRapidTata",
        "CarRapidJungle3", "CarRapidJungle1", "CarRapidPirogue", "CarRapidJungle2", "CarRapidZebra", "CarRapidSn",
    ];

    /// <summary>
    /// Static initialisers run from top to bottom, so Ids has to stay above these arrays, which
    /// take their size from it. A null slot means not painted yet.
    /// </summary>
    private static readonly Texture?[] s_skins = new Texture?[Ids.Length];
    private static readonly Texture?[] s_previews = new Texture?[Ids.Length];

    public static int Count => Ids.Length;

    public static string SkinPath(int index) => SkinFolder + Ids[index];

    public static string PreviewPath(int index) => PreviewFolder + Ids[index];

    public static string LockedPreviewPath => PreviewFolder + LockedId;

    /// <summary>
    /// Gives -1 for an unknown id, which must be caught before the result is used as an index. The
    /// match is case-sensitive.
    /// </summary>
    public static int IndexOf(string id) => Array.IndexOf(Ids, id);

    public static SkinStyle Style(int index) => Styles[index];

    /// <summary>
    /// Held for a whole painting pass, so a second caller waits for the pass to end and does not
    /// start its own.
    /// </summary>
    private static readonly object s_gate = new();

    /// <summary>The body texture of a skin (512 × 256).</summary>
    public static Texture Skin(int index)
    {
        // A filled slot is returned without taking the lock. Only an empty one leads to PaintAll,
        // which returns at once if another thread has finished the pass meanwhile.
        if (s_skins[index] is { } done)
        {
            return done;
        }

        PaintAll();
        return s_skins[index]!;
    }

    /// <summary>The garage picture of a skin (256 × 256, transparent around the bus).</summary>
    public static Texture Preview(int index)
    {
        if (s_previews[index] is { } done)
        {
            return done;
        }

        PaintAll();
        return s_previews[index]!;
    }

    /// <summary>
    /// Paints every skin and preview at once, in parallel: the catalogue asks for all of them together at
    /// start-up, and each picture is independent.
    /// </summary>
    public static void PaintAll()
    {
        lock (s_gate)
        {
            // Parallel.For blocks until its iterations end and the lock covers them all, so the
            // last slot can stand for the whole pass.
            if (s_previews[^1] != null)
            {
                return;
            }

            // Read once before the workers start, so that they share one list and do not each set
            // off the lazy build.
            var styles = Styles;
            Parallel.For(0, Ids.Length, i =>
            {
                // A skin that is already there is kept, so textures handed out earlier stay the
                // ones in use. Each worker writes only to its own index, so the array writes need
                // no further lock.
                var skin = s_skins[i] ?? SkinPainter.PaintSkin(styles[i]);
                // The preview is made from the finished skin, which is why the two cannot be
                // painted independently of each other.
                s_previews[i] = SkinPainter.PaintPreview(skin, styles[i].Id);
                s_skins[i] = skin;
            });
        }
    }

    /// <summary>The picture of a skin not yet owned: a dark bus with a padlock.</summary>
    public static Texture LockedPreview => field ??= SkinPainter.PaintLockedPreview();

    /// <summary>
    /// Built on first read. Building it paints nothing: each entry only holds its colour function
    /// as a delegate.
    /// </summary>
    public static IReadOnlyList<SkinStyle> Styles => field ??= BuildStyles();

    // ---- the liveries ---------------------------------------------------------------------------------------

    private static SkinStyle[] BuildStyles()
    {
        var white = Color.FromHex(0xFAF8F2);
        var black = Color.FromHex(0x1A1A1C);
        return
        [
            new("CarRapidClassic", "CLASSIC", Classic, Color.FromHex(0x1F5FBF), white),
            new("CarRapidZefra", "ZEFRA MOLLU", Zefra, Color.FromHex(0xB4F03C), Color.FromHex(0x2A0D40), 1.0f),
            new("CarRapidOrange", "ORANGE", Orange, white, Color.FromHex(0x8A3300), 0.7f),
            new("CarRapidCleanTaxi", "TAXI", Taxi, black, Color.FromHex(0xFFE680), 0.68f),
            new("CarRapidCleanStLouis", "SAINT-LOUIS", StLouis, white, Color.FromHex(0x0E6F6A), 0.72f),
            new("CarRapidTata", "TATA RETRO", Tata, Color.FromHex(0xF1E4C4), Color.FromHex(0x4A0D16), 0.7f),
            new("CarRapidJungle3", "SAVANAH", Savanah, Color.FromHex(0xFFF1C8), Color.FromHex(0x4A3118)),
            new("CarRapidJungle1", "JUNGLE", Jungle, Color.FromHex(0xFFE14A), Color.FromHex(0x0B2E16)),
            new("CarRapidPirogue", "PIROGUE", Pirogue, Color.FromHex(0xD7261E), white, 0.92f),
            new("CarRapidJungle2", "MOUNTAIN", Mountain, white, Color.FromHex(0x1E2833)),
            new("CarRapidZebra", "ZEBRA", Zebra, Color.FromHex(0xE8302A), white, 0.95f),
            new("CarRapidSn", "SENEGAL", Senegal, white, black, 1.0f),
        ];
    }

    private static readonly Color RoofWhite = Color.FromHex(0xF2F0E8);

    /// <summary>
    /// Runs per pixel in one burst, so the attribute has the JIT optimise it fully at the first
    /// call. The tests go by height: blue above 1.06, red down to 1.0, white down to 0.97, blue
    /// below 0.4, and the yellow flank with its diamonds in between.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Classic(SkinPoint s)
    {
        if (s.Face == Face.Roof)
        {
            return RoofWhite;
        }

        var y = s.P.Y;
        var blue = Color.FromHex(0x1F5FBF);
        if (y > 1.06f)
        {
            return blue;
        }

        if (y > 1.0f)
        {
            return Color.FromHex(0xD63A2F);
        }

        if (y > 0.97f || y < 0.4f)
        {
            return y < 0.4f ? blue : Color.FromHex(0xFFFFFF);
        }

        // A row of red and green diamonds along the yellow flank.
        var along = s.IsSide ? s.P.Z : s.P.X;
        // Cells are 1 / 3.2 = 0.3125 long. The two scaled distances from the cell's centre add up
        // to less than 1 inside a diamond, which therefore spans heights 0.46 to 0.70. At y = 0.64
        // the height takes 0.5, so only the middle half of the cell is filled.
        var cell = along * 3.2f;
        var k = MathF.Floor(cell);
        var d = MathF.Abs(cell - k - 0.5f) / 0.5f + MathF.Abs(y - 0.58f) / 0.12f;
        if (d < 1f && s.Face != Face.Front)
        {
            // The lowest bit also alternates for negative cells (-1 gives 1, -2 gives 0), so the
            // colours do not repeat at the middle of the bus.
            return ((int)k & 1) == 0 ? Color.FromHex(0xD63A2F) : Color.FromHex(0x2F9E44);
        }

        return Color.FromHex(0xF4C430);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Zefra(SkinPoint s)
    {
        var purple = Color.FromHex(0x6E2A98);
        var lime = Color.FromHex(0xA6E22E);
        var pink = Color.FromHex(0xFF4FA3);
        var p = s.P;
        if (s.Face == Face.Roof)
        {
            return Dots(p.Z, p.X, 0.3f, 0.07f) ? lime : purple;
        }

        // The crest moves between 0.64 and 0.84. The p.X term lets the wave run across the front
        // and back as well as along the sides.
        var wave = 0.74f + 0.1f * MathF.Sin(p.Z * 2.6f + p.X * 2f);
        var y = p.Y;
        if (MathF.Abs(y - wave) < 0.07f)
        {
            return lime;
        }

        // A thin line centred 0.14 above the crest. The lime band ends at 0.07 and this line
        // starts at 0.118, which leaves a strip of purple between them.
        if (MathF.Abs(y - wave - 0.14f) < 0.022f)
        {
            return pink;
        }

        if (y > 1.07f)
        {
            return Color.FromHex(0x4A1A6B);
        }

        // The dots start 0.1 below the crest, clear of the lime band's lower edge at 0.07.
        if (y < wave - 0.1f && Dots(p.Z + p.X, y, 0.22f, 0.045f))
        {
            return Color.FromHex(0xF7F0FF);
        }

        return purple;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Orange(SkinPoint s)
    {
        if (s.Face == Face.Roof)
        {
            return RoofWhite;
        }

        var y = s.P.Y;
        if (y > 1.06f)
        {
            return Color.FromHex(0xF26A0A);
        }

        if (y > 0.95f)
        {
            return Color.FromHex(0xFFF7EE);
        }

        if (y > 0.915f)
        {
            return Color.FromHex(0x222222);
        }

        if (y < 0.45f)
        {
            return Color.FromHex(0xB34700);
        }

        // Sun rays fanning out from the front wheel.
        var dz = s.P.Z - 1.42f;
        var dy = y - 0.37f;
        // The factor 14 gives 14 rays in a full turn. It must stay a whole number, or the pattern
        // would break where Atan2 jumps from π to -π. The distance test keeps a plain disc of
        // radius √0.3, about 0.55, around the centre.
        var a = MathF.Atan2(dy, dz);
        if (s.IsSide && MathF.Sin(a * 14f) > 0.55f && dz * dz + dy * dy > 0.3f)
        {
            return Color.FromHex(0xFF9A3D);
        }

        return Color.FromHex(0xFF7B1C);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Taxi(SkinPoint s)
    {
        var yellow = Color.FromHex(0xFFD21F);
        var black = Color.FromHex(0x1A1A1C);
        var p = s.P;
        if (s.Face == Face.Roof)
        {
            return MathF.Abs(p.X) < 0.18f ? black : yellow;
        }

        if (p.Y < 0.42f)
        {
            return black;
        }

        if (p.Y > 0.88f && p.Y < 1.06f)
        {
            var along = s.IsSide ? p.Z : p.X;
            // Squares of 0.09 give two rows in the 0.18 high band. The added 100 is even, so it
            // does not change the parity. At along = 0.10 and height 0.90, cx is 101 and cy is 0:
            // odd, so light. One row up the sum is 102, so black.
            var cx = (int)MathF.Floor(along / 0.09f + 100f);
            var cy = (int)MathF.Floor((p.Y - 0.88f) / 0.09f);
            return ((cx + cy) & 1) == 0 ? black : Color.FromHex(0xFAFAFA);
        }

        return yellow;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color StLouis(SkinPoint s)
    {
        var teal = Color.FromHex(0x1FB5AC);
        var salmon = Color.FromHex(0xF2875F);
        var p = s.P;
        if (s.Face == Face.Roof)
        {
            return RoofWhite;
        }

        var along = s.IsSide ? p.Z : p.X;
        // The absolute sine makes a row of arches, with the edge between 0.98 and 1.03. The same
        // edge then divides salmon above from teal below, so the white line always follows the
        // border.
        var edge = 0.98f + 0.05f * MathF.Abs(MathF.Sin(along * 8f));
        if (MathF.Abs(p.Y - edge) < 0.035f)
        {
            return Color.White;
        }

        if (p.Y > edge)
        {
            return salmon;
        }

        // Little white triangles like the lace of balcony railings.
        var t = along * 6f;
        // The place within a cell, 0 to 1. The triangle is 0.1 high at 0.5 and has no height at
        // either end; at 0.25 it reaches from 0.40 to 0.45.
        var f = t - MathF.Floor(t);
        if (p.Y < 0.5f && p.Y > 0.4f && p.Y - 0.4f < 0.1f * (1f - MathF.Abs(f - 0.5f) * 2f))
        {
            return Color.FromHex(0xF6E7A1);
        }

        return teal;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Tata(SkinPoint s)
    {
        var cream = Color.FromHex(0xF1E4C4);
        var maroon = Color.FromHex(0x8A1C2B);
        var p = s.P;
        if (s.Face == Face.Roof)
        {
            return cream;
        }

        // Three seventies stripes that sweep up towards the tail.
        var rise = MathF.Max(0f, -0.7f - p.Z) * 0.28f;
        var y = p.Y - rise;
        if (y > 0.86f && y < 0.905f)
        {
            return Color.FromHex(0xE0A030);
        }

        if (y > 0.905f && y < 0.95f)
        {
            return Color.FromHex(0xD0602A);
        }

        if (y > 0.95f && y < 0.995f)
        {
            return Color.FromHex(0x6B3A1E);
        }

        // Uses the true height, not the shifted one, so this grey line stays level. The stripes
        // are tested first and so cross over it.
        if (p.Y > 1.0f && p.Y < 1.03f)
        {
            return Color.FromHex(0xD8D8D8);
        }

        return p.Y > 1.0f || y > 0.995f ? cream : maroon;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Savanah(SkinPoint s)
    {
        // The noise is read at the body point, not at U and V, so patches carry on around the
        // edges between faces. The arms are tried in order: 0.5 fails the first and takes the
        // second.
        var n = Noise.Fbm(s.P * 1.9f, 61);
        return n switch
        {
            < 0.36f => Color.FromHex(0xB58A4C),
            < 0.52f => Color.FromHex(0xE0BE7C),
            < 0.64f => Color.FromHex(0x8C8A46),
            _ => Color.FromHex(0x6E4A2A),
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Jungle(SkinPoint s)
    {
        // Leaves scattered on a jittered grid over the face's own plane; the highest-ranked leaf on top.
        var (a, b) = s.Face switch
        {
            Face.Left or Face.Right => (s.P.Z, s.P.Y),
            Face.Roof => (s.P.Z, s.P.X),
            _ => (s.P.X, s.P.Y),
        };
        var ca = (int)MathF.Floor(a / JungleLeaves.Cell);
        var cb = (int)MathF.Floor(b / JungleLeaves.Cell);
        // Below the lowest rank, so a leaf of rank 0 can still win. The dark green set next
        // remains where no leaf covers the point.
        var best = -1f;
        var color = Color.FromHex(0x14492A);
        var table = JungleLeaves.ForFace(s.Face);
        // A leaf can reach beyond its own cell, so the eight cells around the point's cell are
        // looked at too.
        for (var j = -1; j <= 1; j++)
        {
            for (var i = -1; i <= 1; i++)
            {
                ref readonly var leaf = ref JungleLeaves.At(table, ca + i, cb + j);
                if (leaf.Rank <= best)
                {
                    continue;
                }

                // Turns the offset from the leaf's centre into the leaf's own axes: du runs along
                // the rib, dv across it.
                var du = (a - leaf.X) * leaf.Cos + (b - leaf.Y) * leaf.Sin;
                var dv = -(a - leaf.X) * leaf.Sin + (b - leaf.Y) * leaf.Cos;
                var t = du / leaf.Length;
                if (MathF.Abs(t) >= 1f)
                {
                    continue;
                }

                // The half width falls as a parabola from 0.085 at the centre to 0 at the tips;
                // halfway out, at t = 0.5, it is about 0.064.
                var width = 0.085f * (1f - t * t);
                if (MathF.Abs(dv) >= width)
                {
                    continue;
                }

                // Set only once the leaf is known to cover the point, so a higher-ranked leaf that
                // misses it cannot hide a lower one.
                best = leaf.Rank;
                color = MathF.Abs(dv) < 0.01f ? leaf.Rib : leaf.Color;
            }
        }

        return color;
    }

    /// <summary>Leaves of the jungle livery, laid once on a jittered grid per face (a table, as painting runs per pixel).</summary>
    private static class JungleLeaves
    {
        public const float Cell = 0.26f;
        private const int Span = 32; // cells −16..15 on each axis

        /// <summary>
        /// Length is measured from the centre to a tip, so the whole leaf is twice as long. Rank
        /// decides both the stacking order and whether it is a flower.
        /// </summary>
        public readonly record struct Leaf(float Rank, float X, float Y, float Cos, float Sin, float Length, Color Color, Color Rib);

        /// <summary>
        /// Built once by the type initialiser, which the runtime guards, so painting threads can
        /// share it. It is indexed by the number of the face, which must lie in 0 to 5.
        /// </summary>
        private static readonly Leaf[][] s_faces = Build();

        public static Leaf[] ForFace(Face face) => s_faces[(int)face];

        /// <summary>
        /// Cell -16 maps to 0 and 15 to 31. Cells further out are clamped to the edge leaf, which
        /// keeps its own position, so the index stays valid.
        /// </summary>
        public static ref readonly Leaf At(Leaf[] table, int gx, int gy) =>
            ref table[(Math.Clamp(gy + Span / 2, 0, Span - 1) * Span) + Math.Clamp(gx + Span / 2, 0, Span - 1)];

        private static Leaf[][] Build()
        {
            ReadOnlySpan<uint> greens = [0x2E8B3A, 0x4CAF50, 0x7CC242, 0x1F6B30, 0x3FA34D];
            var faces = new Leaf[6][];
            for (var f = 0; f < 6; f++)
            {
                // Each face uses its seed and the five after it. A step of 7 keeps these apart:
                // face 0 uses 3 to 8, face 1 uses 10 to 15.
                var seed = f * 7 + 3;
                var table = new Leaf[Span * Span];
                for (var gy = 0; gy < Span; gy++)
                {
                    for (var gx = 0; gx < Span; gx++)
                    {
                        var x = gx - Span / 2;
                        var y = gy - Span / 2;
                        var rank = Noise.Hash(x, y, seed);
                        // Half a turn is enough, as a leaf looks the same from either end.
                        var (sn, cs) = MathF.SinCos(Noise.Hash(x, y, seed + 3) * MathF.PI);
                        // Flowers take the top ranks, so they lie over any green leaf at the same
                        // point. The green's index needs a hash below 1; a value of 1 would give
                        // 5, past the end of the list.
                        var color = rank > 0.97f
                            ? Color.FromHex(0xF25C3A) // a flower now and then
                            : Color.FromHex(greens[(int)(Noise.Hash(x, y, seed + 5) * greens.Length)]);
                        table[gy * Span + gx] = new Leaf(
                            rank,
                            (x + Noise.Hash(x, y, seed + 1)) * Cell,
                            (y + Noise.Hash(x, y, seed + 2)) * Cell,
                            cs,
                            sn,
                            0.2f + Noise.Hash(x, y, seed + 4) * 0.12f,
                            color,
                            Palette.Shade(color, 0.7f));
                    }
                }

                faces[f] = table;
            }

            return faces;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Pirogue(SkinPoint s)
    {
        var p = s.P;
        var blue = Color.FromHex(0x1565C0);
        var yellow = Color.FromHex(0xF9D423);
        if (s.Face == Face.Roof)
        {
            return MathF.Abs(p.X) < 0.25f ? yellow : blue;
        }

        var y = p.Y;
        if (y > 1.06f)
        {
            // Heights here are above 1.06, so the band number is not negative and the remainder is
            // 0, 1 or 2. At y = 1.13 it is 1, yellow.
            var band = (int)MathF.Floor((y - 1.06f) / 0.05f);
            return (band % 3) switch { 0 => Color.FromHex(0xD7261E), 1 => yellow, _ => Color.FromHex(0x1E9E4A) };
        }

        if (y > 0.8f)
        {
            return Color.FromHex(0xFBFBF7);
        }

        if (y > 0.76f)
        {
            return Color.FromHex(0xD7261E);
        }

        if (y > 0.58f)
        {
            // Zigzag of yellow teeth on blue, as painted on fishing boats.
            var along = s.IsSide ? p.Z : p.X;
            var f = along * 5f - MathF.Floor(along * 5f);
            // Teeth are 0.2 wide and rise from 0.58 to 0.76, exactly the height of this band. At f
            // = 0.25 the tooth ends at 0.67.
            var tooth = 0.58f + 0.18f * (1f - MathF.Abs(f - 0.5f) * 2f);
            return y < tooth ? yellow : blue;
        }

        if (y > 0.5f)
        {
            return Color.FromHex(0x1E9E4A);
        }

        return y > 0.42f ? yellow : Color.FromHex(0xD7261E);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Mountain(SkinPoint s)
    {
        // Blocky camouflage: the noise is read on a coarse grid so patches have square edges.
        var q = new Vector3(MathF.Floor(s.P.X / 0.09f), MathF.Floor(s.P.Y / 0.09f), MathF.Floor(s.P.Z / 0.09f)) * 0.09f;
        var n = Noise.Fbm(q * 1.6f, 233);
        return n switch
        {
            < 0.36f => Color.FromHex(0x34404C),
            < 0.5f => Color.FromHex(0x5F6F7E),
            < 0.63f => Color.FromHex(0xAEB8C2),
            _ => Color.FromHex(0xEEF2F5),
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Zebra(SkinPoint s)
    {
        var p = s.P;
        // Mixing in p.X slants the stripes and carries them over the roof and the ends. The sines
        // and the noise below only shift the phase, which bends the stripes without changing their
        // number much.
        var q = p.Z + 0.6f * p.X;
        var wiggle = 0.9f * MathF.Sin(p.Y * 4.5f + q * 0.8f) + 0.5f * MathF.Sin(p.X * 3.1f + p.Y * 1.7f);
        var stripe = MathF.Sin(q * 5.5f + wiggle + (Noise.Value(p * 2f, 5) - 0.5f) * 1.2f);
        return stripe > 0.15f ? Color.FromHex(0x18181A) : Color.FromHex(0xF7F7F2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Senegal(SkinPoint s)
    {
        var green = Color.FromHex(0x00853F);
        var yellow = Color.FromHex(0xFDEF42);
        var red = Color.FromHex(0xE31B23);
        // Thirds read green, yellow, red from the viewer's left on every face.
        var u = s.U;
        var c = u < 1f / 3f ? green : u < 2f / 3f ? yellow : red;
        // Scales U to body units with 0 at the middle of the side, so the star keeps its
        // proportions and sits on the yellow third.
        if (s.IsSide && StarInside(u * Length - Length / 2, s.P.Y - 0.7f, 0.3f))
        {
            return green;
        }

        // The pattern joins both faces before && applies, so the star test counts for the back and
        // the front alike.
        if (s.Face is Face.Back or Face.Front && StarInside((u - 0.5f) * 2f, s.P.Y - 0.78f, 0.16f))
        {
            return green;
        }

        return c;
    }

    /// <summary>
    /// Works in cells with the origin at each cell's centre and moves odd rows by half a cell. With
    /// spacing 0.3, row 0 has a dot centred at a = 0.15 and row 1 at a = 0.30. The radius must stay
    /// below half the spacing, or the cell's edges cut the dots.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Dots(float a, float b, float spacing, float radius)
    {
        var fa = a / spacing - MathF.Floor(a / spacing) - 0.5f;
        var row = MathF.Floor(b / spacing);
        if (((int)row & 1) == 1)
        {
            fa = a / spacing + 0.5f - MathF.Floor(a / spacing + 0.5f) - 0.5f;
        }

        var fb = b / spacing - row - 0.5f;
        return (fa * fa + fb * fb) * spacing * spacing < radius * radius;
    }

    /// <summary>
    /// A star of radius 1, shared by all sizes: StarInside divides the point by r, so r must be
    /// above zero.
    /// </summary>
    private static readonly Vector2[] s_unitStar = MakeStar();

    /// <summary>A five-pointed star, tip up, of outer radius r centred at the origin (y up).</summary>
    public static bool StarInside(float x, float y, float r) =>
        x * x + y * y <= r * r && Canvas.Inside(s_unitStar, x / r, y / r);

    private static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Even corners are tips, odd ones the notches between them. With sine for x and cosine
            // for y, corner 0 lands at (0, 1), the upper tip, and each step turns 36 degrees.
            var rad = i % 2 == 0 ? 1f : 0.382f;
            var t = i * MathF.PI / 5f;
            pts[i] = new Vector2(MathF.Sin(t) * rad, MathF.Cos(t) * rad);
        }

        return pts;
    }
}
