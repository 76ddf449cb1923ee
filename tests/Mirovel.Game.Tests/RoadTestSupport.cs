using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>A small chunk template and generator, with only what the road's rules look at.</summary>
internal static class RoadFixture
{
    public static readonly string[] GroupNames =
    [
        "City", "Urban", "Country", "StLouis",
        "CityToUrban", "UrbanToCountry", "CountryToStLouis", "StLouisToUrban", "UrbanToCity",
    ];

    /// <summary>
    /// An inactive template: Start, End, a collectible layer with one layout per tag (each inactive, with three
    /// inactive items), and a road layer with every decor group, each with alternatives of the given weights.
    /// </summary>
    public static Node Template(Runtime runtime, string[] layoutTags, int[]? weights = null, Node? parent = null)
    {
        var root = new Node(runtime, "Chunk", parent);
        root.SetActive(false);
        root.AddComponent<RoadChunkController>();
        _ = new Node(runtime, "Start", root);
        _ = new Node(runtime, "End", root) { LocalPosition = new Vector3(0, 0, 8) };

        var layer = new Node(runtime, "CollectibleLayer", root);
        for (var i = 0; i < layoutTags.Length; i++)
        {
            var layout = new Node(runtime, $"Layout{i}", layer) { Tag = layoutTags[i] };
            layout.SetActive(false);
            for (var k = 0; k < 3; k++)
            {
                new Node(runtime, $"Item{k}", layout).SetActive(false);
            }
        }

        var roadLayer = new Node(runtime, "RoadLayer", root);
        foreach (var name in GroupNames)
        {
            var group = new Node(runtime, name, roadLayer);
            _ = new Node(runtime, "Ground", group);
            var alternatives = new Node(runtime, "Alternatives", group);
            var w = weights ?? [1, 1, 2];
            for (var i = 0; i < w.Length; i++)
            {
                new Node(runtime, $"Alt{i}", alternatives).AddComponent<ElementWeight>().m_weight = w[i];
            }
        }

        return root;
    }

    /// <summary>A generator on its own node at z = 0, created now with the template and a road start at <paramref name="start"/>.</summary>
    public static RoadGenerator Generator(Runtime runtime, Node template, Vector3 start, Action<RoadGenerator>? configure = null)
    {
        var roadStart = new Node(runtime, "RoadStart") { LocalPosition = start };
        var node = new Node(runtime, "Generator");
        node.SetActive(false);
        var generator = new RoadGenerator { m_roadStart = roadStart, m_roadChunkModel = template };
        configure?.Invoke(generator);
        node.AddComponent(generator);
        node.SetActive(true);
        return generator;
    }

    /// <summary>Adds the next chunk by hand, first freeing the whole road when the pool is used up.</summary>
    public static RoadChunkController AddNext(RoadGenerator generator)
    {
        if (generator.GetAvailableChunk() == null)
        {
            var front = generator.m_lastAddedRoadChunk!.Position.Z;
            generator.Node.Position = new Vector3(0, 0, front + 100f);
            generator.FreeOldChunks();
            generator.Node.Position = Vector3.Zero;
        }

        generator.AddChunk();
        return generator.m_lastAddedRoadChunk!.GetComponent<RoadChunkController>()!;
    }

    /// <summary>The decor group a chunk shows: the road layer's child standing at its place.</summary>
    public static string ShownGroup(RoadChunkController chunk)
    {
        var roadLayer = chunk.Node.GetChild((int)RoadChunkController.ChunkElementType.RoadLayer);
        return Assert.Single(roadLayer.Children, g => g.LocalPosition == Vector3.Zero).Name;
    }

    /// <summary>Indices of the shown alternatives of a decor group.</summary>
    public static int[] ShownAlternatives(Node group) =>
        group.GetChild(1).Children.Select((c, i) => (c, i)).Where(x => x.c.LocalPosition == Vector3.Zero).Select(x => x.i).ToArray();
}

/// <summary>Stands in for the loading screen: counts the ready calls and how much road existed then.</summary>
public sealed class LoadingProbe : Component
{
    public List<int> ReadyAtChunk { get; } = new();

    public void OnGameReady() => ReadyAtChunk.Add(RoadGenerator.s_totalChunksAdded);
}
