/*
 * Checks the hand-drawn layouts of obstacles and pickups as data, without running the game. The
 * shipped layouts must each leave a corridor for the bus, be numerous enough for each tag, grow
 * harder with difficulty and between them use each kind of item. The corridor check itself is
 * tested on small maps that go through the same Parse and HasWayThrough.
 */
using Mirovel.Game;

namespace Mirovel.Game.Tests;

public class CollectibleLayoutTests
{
    // The bus body is 2 units wide; a small margin keeps a way through from being a graze.
    private const float BusHalfWidth = 1.05f;

    /// <summary>
    /// Passes names rather than layouts, so that each layout is a test case of its own.
    /// </summary>
    public static TheoryData<string> LayoutNames()
    {
        var data = new TheoryData<string>();
        foreach (var l in CollectibleLayouts.All)
        {
            data.Add(l.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LayoutNames))]
    public void Every_layout_leaves_the_bus_a_way_through(string name)
    {
        // Single also fails when two layouts share a name.
        var layout = CollectibleLayouts.All.Single(l => l.Name == name);
        Assert.True(CollectibleLayouts.HasWayThrough(layout, BusHalfWidth), $"{name} has no straight corridor for the bus");
    }

    [Fact]
    public void There_are_at_least_four_layouts_per_difficulty_and_two_of_each_special_kind()
    {
        var byTag = CollectibleLayouts.All.GroupBy(l => l.Tag).ToDictionary(g => g.Key, g => g.Count());
        for (var d = 1; d <= 7; d++)
        {
            // A difficulty without layouts counts as 0 and fails with its number in the message,
            // where the indexer would throw.
            Assert.True(byTag.GetValueOrDefault(GameTags.LayoutDifficultyPrefix + d) >= 4, $"difficulty {d}");
        }

        Assert.True(byTag[GameTags.LayoutBusStop] >= 2);
        Assert.True(byTag[GameTags.LayoutRepairStore] >= 2);
        // The prefix is "layout_diff_", which is 12 characters, so the digit of the difficulty
        // sits at index 12 of the tag.
        Assert.Equal(12, GameTags.LayoutDifficultyPrefix.Length);
    }

    [Fact]
    public void Harder_layouts_hold_more_hard_obstacles()
    {
        // Compares averages per layout, so having more layouts at one difficulty does not tip the
        // result.
        double HardPerLayout(int d) => CollectibleLayouts.All
            .Where(l => l.Tag == GameTags.LayoutDifficultyPrefix + d)
            .Average(l => l.Cells.Count(c => CollectibleLayouts.IsHard(c.Item)));

        Assert.Equal(0, CollectibleLayouts.All.Where(l => l.Tag.EndsWith("_1"))
            .Sum(l => l.Cells.Count(c => c.Item is LayoutItem.Barrier or LayoutItem.ParkedCar or LayoutItem.Traffic)));
        Assert.True(HardPerLayout(7) > HardPerLayout(3));
        Assert.True(HardPerLayout(3) > HardPerLayout(1));
    }

    [Fact]
    public void Every_kind_of_item_is_used_somewhere()
    {
        var used = CollectibleLayouts.All.SelectMany(l => l.Cells).Select(c => c.Item).ToHashSet();
        // Set equality works both ways: an item added to the enum fails here until a layout uses
        // it.
        Assert.Equal(Enum.GetValues<LayoutItem>().ToHashSet(), used);
    }

    /// <summary>
    /// Each string is one row across five columns. Items at both edges leave the middle open, while
    /// ".b.b." leaves three free columns but no gap wide enough for the bus. A corridor has to be
    /// straight over all eight rows, so items in different rows can close it together.
    /// </summary>
    [Theory]
    [InlineData(new[] { ".....", ".....", ".....", "b...b", ".....", ".....", ".....", "....." }, true)]
    [InlineData(new[] { ".....", ".....", ".....", ".b.b.", ".....", ".....", ".....", "....." }, false)]
    [InlineData(new[] { ".....", "t....", ".....", ".....", "....p", ".....", ".....", "....." }, true)]
    [InlineData(new[] { ".....", "p...p", ".....", "m....", ".....", ".....", ".....", "....." }, false)]
    [InlineData(new[] { ".....", "m....", ".....", "..b..", ".....", ".....", ".....", "....." }, true)]
    public void The_way_through_check_sees_walls(string[] map, bool expected)
    {
        var layout = new LayoutDefinition("test", "layout_diff_1", CollectibleLayouts.Parse(map));
        Assert.Equal(expected, CollectibleLayouts.HasWayThrough(layout, BusHalfWidth));
    }
}
