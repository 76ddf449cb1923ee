/*
 * Checks how travelled distance becomes a score: units divided by 300 give kilometres, which
 * ScoreCompute.TwoPointsFloat cuts to two decimals. GameState.GetScore takes its value from a
 * ScoreCompute living in the scene, so the tests place one on a node, run a frame to fix its
 * starting point and only then move the node. With no computer in the scene the score is 0.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

public class GameStateScoreTests : GameTestBase
{
    [Theory]
    [InlineData(12.3456f, 12.34f)]
    [InlineData(1.9999666f, 1.99f)] // 599.99 units: truncated, never rounded up
    [InlineData(5f, 5f)]
    [InlineData(0f, 0f)]
    [InlineData(0.999f, 0.99f)]
    [InlineData(0.29f, 0.28f)] // 0.29 is stored just below 0.29, and digits are taken as stored
    [InlineData(20.5f, 20.5f)]
    [InlineData(-1.555f, -1.55f)] // truncation toward zero
    [InlineData(1234.5678f, 1234.56f)]
    public void TwoPointsFloat_truncates_to_two_decimals(float value, float expected)
    {
        Assert.Equal(expected, ScoreCompute.TwoPointsFloat(value));
    }

    [Theory]
    [InlineData(599.99f, 1.99f)]
    [InlineData(300f, 1f)]
    [InlineData(1500f, 5f)]
    [InlineData(0f, 0f)]
    public void The_score_is_the_distance_in_kilometres(float distance, float km)
    {
        PlaceScoreComputer(distance);
        Assert.Equal(km, GameState.GetScore());
    }

    [Fact]
    public void The_distance_counts_from_where_the_node_was_at_its_first_frame()
    {
        // Starting at z = 1000 shows that the origin is subtracted: 600 units further on is 2 km,
        // whereas the raw z of 1600 would give 5.33.
        var node = new Node(Runtime, "Bus") { LocalPosition = new Vector3(0, 0, 1000f) };
        node.AddComponent<ScoreCompute>();
        Host.Step();
        node.Position += new Vector3(2f, 0, 600f);

        Assert.Equal(2f, GameState.GetScore());
    }

    [Fact]
    public void Without_a_score_computer_the_score_is_zero()
    {
        Assert.Equal(0f, GameState.GetScore());

        var score = PlaceScoreComputer(900f);
        Assert.Equal(3f, GameState.GetScore());

        // The run scene went away: its computer no longer counts.
        Runtime.Destroy(score.Node);
        Host.Step();
        Assert.Equal(0f, GameState.GetScore());
    }
}
