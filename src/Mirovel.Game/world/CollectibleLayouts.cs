namespace Mirovel.Game;

/// <summary>What stands at one cell of a collectible layout.</summary>
public enum LayoutItem
{
    Coin,
    Oil,
    Barrier,
    Cone,
    Cart,
    ParkedCar,
    Traffic,
    LaneCone,
    Repair,
    PowerUp,
    Letter,
}

/// <summary>One item of a layout at its place in the chunk (x across the road, z along it).</summary>
public readonly record struct LayoutCell(LayoutItem Item, float X, float Z);

/// <summary>A collectible layout: its tag (a difficulty tag or a special one) and its items.</summary>
public sealed record LayoutDefinition(string Name, string Tag, IReadOnlyList<LayoutCell> Cells);

/// <summary>
/// The collectible layouts of the road, written as small maps of the 8-unit chunk seen from above: five
/// columns for the lanes x = −2 … 2, eight rows for z = 0.5 … 7.5, the first row of the map being the far
/// end of the chunk. Difficulty 1 is gentle and each step is denser; every layout leaves a straight
/// corridor the bus fits through (checked by a test), so a player who reads the road ahead is never trapped.
/// <para>c coin, o oil patch (soft), b barrier, n cone, k cart, p parked car, t traffic car that starts
/// driving when the bus comes near, m cone put in a random lane, r repair kit, u power-up, l bonus letter.</para>
/// </summary>
public static class CollectibleLayouts
{
    /// <summary>Half width across the road of each hard item, for the corridor check and the colliders.</summary>
    public static float HalfWidth(LayoutItem item) => item switch
    {
        LayoutItem.Barrier => 0.6f,
        LayoutItem.Cone or LayoutItem.LaneCone => 0.25f,
        LayoutItem.Cart => 0.5f,
        LayoutItem.ParkedCar or LayoutItem.Traffic => 0.85f,
        _ => 0f,
    };

    /// <summary>Half length along the road of each hard item.</summary>
    public static float HalfLength(LayoutItem item) => item switch
    {
        LayoutItem.Barrier => 0.25f,
        LayoutItem.Cone or LayoutItem.LaneCone => 0.25f,
        LayoutItem.Cart => 0.8f,
        LayoutItem.ParkedCar or LayoutItem.Traffic => 1.8f,
        _ => 0f,
    };

    public static bool IsHard(LayoutItem item) => HalfWidth(item) > 0f;

    private static readonly (int Difficulty, string[] Map)[] s_maps =
    [
        (1, [".....", "..c..", "..c..", "..c..", "..c..", "..c..", "..c..", "....."]),
        (1, [".....", "....c", "...c.", "..c..", ".c...", "c....", ".....", "....."]),
        (1, [".....", "c....", "c....", "c.o..", "c....", "c....", ".....", "....."]),
        (1, [".....", "....c", "....c", "n...c", "....c", "....c", ".....", "....."]),
        (2, [".....", "..c..", "..c..", "..b..", ".....", "c...c", "c...c", "....."]),
        (2, [".....", ".c.c.", ".....", "..u..", ".....", "b....", ".....", "....."]),
        (2, [".....", "....c", "...c.", "..o..", ".c...", "c....", ".....", "....."]),
        (2, [".....", "..c..", ".....", "..r..", ".....", "..k..", ".....", "....."]),
        (3, [".....", "p....", ".....", ".....", "..c..", "..c..", "....b", "....."]),
        (3, [".....", "..l..", ".....", ".o.o.", ".....", "ccccc", ".....", "....."]),
        (3, [".....", "....p", ".....", ".....", "c....", "c....", "c....", "....."]),
        (3, [".....", ".....", "c.n.c", "c...c", "c.n.c", ".....", ".....", "....."]),
        (4, [".....", "..t..", ".....", ".....", "c...c", "c...c", ".....", "....."]),
        (4, [".....", "t....", ".....", "...c.", "...c.", "...c.", ".....", "....."]),
        (4, [".....", "....t", ".....", ".o...", ".....", "..u..", ".....", "....."]),
        (4, [".....", "..b..", ".....", ".....", "....p", ".....", "c....", "....."]),
        (5, [".....", "t....", ".....", "....p", ".....", "..c..", "..c..", "....."]),
        (5, [".....", ".....", "m....", ".....", "ccccc", ".....", "..r..", "....."]),
        (5, [".....", "..t..", ".....", ".....", ".....", "b....", "...c.", "....."]),
        (5, [".....", "p...t", ".....", "..c..", "..c..", "..o..", ".....", "....."]),
        (6, [".....", "t...t", ".....", "..c..", "..o..", "..c..", ".....", "....."]),
        (6, [".....", "..p..", ".....", ".....", "c...k", "c....", "c....", "....."]),
        (6, [".....", "....t", ".....", ".....", "t....", ".....", "..c..", "....."]),
        (6, [".....", "..u..", ".....", "b...b", ".....", "..c..", "..c..", "....."]),
        (7, [".....", "t....", ".....", ".....", "....t", ".....", "k....", "....."]),
        (7, [".....", "..t..", ".....", ".....", "b....", ".....", "..o..", "....."]),
        (7, [".....", "p...p", ".....", "..c..", "..c..", "..c..", "n...n", "....."]),
        (7, [".....", "....t", ".....", "..o..", ".....", "t....", ".....", "..l.."]),
    ];

    private static readonly (string Tag, string[] Map)[] s_specialMaps =
    [
        (GameTags.LayoutBusStop, [".....", ".....", ".c.c.", ".....", ".....", ".....", ".c.c.", "....."]),
        (GameTags.LayoutBusStop, [".....", "..c..", "..c..", ".....", ".....", "..c..", "..c..", "....."]),
        (GameTags.LayoutRepairStore, [".....", ".....", "..r..", ".....", ".c.c.", ".....", ".....", "....."]),
        (GameTags.LayoutRepairStore, [".....", "c...c", ".....", "....r", ".....", "c...c", ".....", "....."]),
    ];

    [ProcessWide("the layouts, built once")]
    private static List<LayoutDefinition>? s_all;

    /// <summary>Every layout: the difficulty ones in order, then the bus-stop and repair-store ones.</summary>
    public static IReadOnlyList<LayoutDefinition> All => s_all ??= Build();

    private static List<LayoutDefinition> Build()
    {
        var list = new List<LayoutDefinition>();
        var counts = new Dictionary<string, int>();
        foreach (var (difficulty, map) in s_maps)
        {
            var tag = GameTags.LayoutDifficultyPrefix + difficulty;
            list.Add(new LayoutDefinition(NameOf(tag, counts), tag, Parse(map)));
        }

        foreach (var (tag, map) in s_specialMaps)
        {
            list.Add(new LayoutDefinition(NameOf(tag, counts), tag, Parse(map)));
        }

        return list;
    }

    private static string NameOf(string tag, Dictionary<string, int> counts)
    {
        counts[tag] = counts.GetValueOrDefault(tag) + 1;
        return tag + "_" + (char)('a' + counts[tag] - 1);
    }

    /// <summary>Reads a map: the first string is the far row (z 7.5), the last the near one (z 0.5).</summary>
    public static List<LayoutCell> Parse(string[] map)
    {
        if (map.Length != 8 || map.Any(r => r.Length != 5))
        {
            throw new ArgumentException("A layout map has 8 rows of 5 cells.");
        }

        var cells = new List<LayoutCell>();
        for (var row = 0; row < 8; row++)
        {
            var z = 7.5f - row;
            for (var col = 0; col < 5; col++)
            {
                var x = col - 2f;
                LayoutItem? item = map[row][col] switch
                {
                    '.' => null,
                    'c' => LayoutItem.Coin,
                    'o' => LayoutItem.Oil,
                    'b' => LayoutItem.Barrier,
                    'n' => LayoutItem.Cone,
                    'k' => LayoutItem.Cart,
                    'p' => LayoutItem.ParkedCar,
                    't' => LayoutItem.Traffic,
                    'm' => LayoutItem.LaneCone,
                    'r' => LayoutItem.Repair,
                    'u' => LayoutItem.PowerUp,
                    'l' => LayoutItem.Letter,
                    var ch => throw new ArgumentException($"Unknown layout cell '{ch}'."),
                };
                if (item is { } i)
                {
                    cells.Add(new LayoutCell(i, x, z));
                }
            }
        }

        return cells;
    }

    /// <summary>
    /// Whether a bus of the given half width can drive straight through the layout at some x in [−2, 2]
    /// without touching a hard item, whichever lanes the lane cones take (the player sees where they stand).
    /// </summary>
    public static bool HasWayThrough(LayoutDefinition layout, float busHalfWidth)
    {
        var fixedItems = layout.Cells.Where(c => IsHard(c.Item) && c.Item != LayoutItem.LaneCone)
            .Select(c => (c.X, HalfWidth(c.Item))).ToList();
        var laneCones = layout.Cells.Count(c => c.Item == LayoutItem.LaneCone);
        var combinations = (int)Math.Pow(5, laneCones);
        for (var combo = 0; combo < combinations; combo++)
        {
            var items = new List<(float X, float Half)>(fixedItems);
            for (int k = 0, rest = combo; k < laneCones; k++, rest /= 5)
            {
                items.Add((rest % 5 - 2f, HalfWidth(LayoutItem.LaneCone)));
            }

            if (!CorridorExists(items, busHalfWidth))
            {
                return false;
            }
        }

        return true;
    }

    private static bool CorridorExists(List<(float X, float Half)> items, float busHalfWidth)
    {
        for (var i = 0; i <= 400; i++)
        {
            var x = -2f + i * 0.01f;
            if (items.All(c => MathF.Abs(x - c.X) >= busHalfWidth + c.Half))
            {
                return true;
            }
        }

        return false;
    }
}
