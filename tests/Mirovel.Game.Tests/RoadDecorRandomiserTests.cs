/*
 * Checks the components that vary roadside decor: removing nodes, stacking buildings, shuffling
 * positions, and changing sizes, textures and trees, plus a sign that spins without chance. A test
 * usually reseeds the runtime's random source, builds a node with the component, steps the host if
 * the effect needs a frame, and compares the node with a result worked out by hand. The seeds fix
 * both the range and the order of the draws, so adding, dropping or reordering a draw in a
 * component breaks these tests even if its outcome looks equally random.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

public class RoadDecorRandomiserTests : GameTestBase
{
    /// <summary>Attaches a component to an inactive node and then activates it, as a chunk clone comes up.</summary>
    private T Attach<T>(Node node, T component) where T : Component
    {
        // Remembers the state so that a node handed over inactive stays inactive, with its
        // component still waiting.
        var wasActive = node.ActiveSelf;
        node.SetActive(false);
        node.AddComponent(component);
        node.SetActive(wasActive);
        return component;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void RandomDestroy_keeps_its_node_only_on_the_last_draw(int draw, bool kept)
    {
        // By default the draw is one of ten values, 0 to 9, and 9 alone spares the node, so about
        // nine nodes in ten disappear.
        Runtime.Random.Reseed(SeedFor((0, 10, draw)));
        var node = new Node(Runtime, "Tree");

        Attach(node, new RandomDestroy());
        Host.Step();

        Assert.Equal(kept, node.IsAlive());
    }

    [Fact]
    public void RandomDestroy_draws_when_its_node_is_first_activated()
    {
        var layout = new Node(Runtime, "Layout");
        // The child's own flag stays on, but an inactive parent keeps it out of the active
        // hierarchy. The first step shows that nothing is drawn in that state.
        layout.SetActive(false);
        var node = new Node(Runtime, "Barrier", layout);
        node.AddComponent(new RandomDestroy { m_destroyChances = 1, m_destroyRate = 1 });
        Host.Step();
        Assert.True(node.IsAlive());

        layout.SetActive(true);
        Host.Step();

        Assert.False(node.IsAlive());
    }

    /// <summary>
    /// Builds the parts under an inactive root, so the component has its meshes, nodes and bounds
    /// before it comes up. Callers reseed before this call and step the host after it, which covers
    /// the draws whichever side of the activation they fall on.
    /// </summary>
    private (RandomBuiding Building, Node Base, Node First, Node Top, Mesh[] Floors) MakeBuilding(int minFloors, int maxFloors)
    {
        var root = new Node(Runtime, "Building");
        root.SetActive(false);
        var basePart = new Node(Runtime, "Base", root);
        basePart.AddComponent<MeshRenderer>();
        // The height of 9 differs from the start height, so a floor that is not moved shows up;
        // the uneven offset, scale and turn reveal whether copied floors keep them.
        var first = new Node(Runtime, "Floor", root)
        {
            LocalPosition = new Vector3(0.5f, 9f, -0.25f),
            LocalScale = new Vector3(2f, 1f, 2f),
            LocalEulerAngles = new Vector3(0, 90, 0),
        };
        first.AddComponent<MeshRenderer>();
        var top = new Node(Runtime, "Top", root) { LocalPosition = new Vector3(0.1f, 0f, 0.2f) };
        top.AddComponent<MeshRenderer>();
        var floors = new[] { new Mesh("floorA"), new Mesh("floorB") };
        var building = root.AddComponent(new RandomBuiding
        {
            m_baseMesh = [new Mesh("baseA"), new Mesh("baseB")],
            m_floorMesh = floors,
            m_topMesh = [new Mesh("topA"), new Mesh("topB")],
            m_baseFloor = basePart,
            m_firstFloor = first,
            m_topFloor = top,
            m_floorStartHeight = 1.5f,
            m_floorHeight = 1.25f,
            m_minFloors = minFloors,
            m_maxFloors = maxFloors,
        });
        root.SetActive(true);
        return (building, basePart, first, top, floors);
    }

    [Fact]
    public void RandomBuiding_with_no_floor_removes_the_first_floor_and_puts_the_top_at_the_start_height()
    {
        // The floor count is drawn first, with the maximum plus one as exclusive bound, so even 0
        // to 0 uses up a draw. The second draw is a mesh index shared by the parts: 1 gives both
        // "baseB" and "topB".
        Runtime.Random.Reseed(SeedFor((0, 1, 0), (0, 2, 1)));
        var (_, basePart, first, top, _) = MakeBuilding(0, 0);

        Host.Step();

        Assert.False(first.IsAlive());
        // The top sits at start height plus floors times floor height, here 1.5 + 0 × 1.25; its x
        // and z are kept.
        Assert.Equal(new Vector3(0.1f, 1.5f, 0.2f), top.LocalPosition);
        Assert.Equal("baseB", basePart.GetComponent<MeshRenderer>()!.Mesh!.Name);
        Assert.Equal("topB", top.GetComponent<MeshRenderer>()!.Mesh!.Name);
        Assert.Equal(["Base", "Top"], basePart.Parent!.Children.Select(c => c.Name));
    }

    [Fact]
    public void RandomBuiding_with_three_floors_stacks_them_and_puts_the_top_above()
    {
        Runtime.Random.Reseed(SeedFor((3, 4, 3), (0, 2, 0)));
        var (_, _, first, top, _) = MakeBuilding(3, 3);

        Host.Step();

        var floors = first.Parent!.Children.Where(c => c.Name == "Floor").ToList();
        Assert.Equal(3, floors.Count);
        // The given floor serves as the lowest one, and the others are added beside it under the
        // same name.
        Assert.Same(first, floors[0]);
        // Floor i lies at 1.5 + i × 1.25, and the top below at 1.5 + 3 × 1.25 = 5.25.
        Assert.Equal([1.5f, 2.75f, 4f], floors.Select(f => f.LocalPosition.Y));
        Assert.All(floors, f =>
        {
            Assert.Equal(0.5f, f.LocalPosition.X);
            Assert.Equal(-0.25f, f.LocalPosition.Z);
            Assert.Equal(new Vector3(2f, 1f, 2f), f.LocalScale);
            Assert.Equal(first.LocalRotation, f.LocalRotation);
            Assert.Equal("floorA", f.GetComponent<MeshRenderer>()!.Mesh!.Name);
        });
        Assert.Equal(new Vector3(0.1f, 5.25f, 0.2f), top.LocalPosition);
    }

    [Fact]
    public void RandomBuiding_draws_floor_counts_from_min_to_max_inclusive()
    {
        var counts = new HashSet<int>();
        // With three equally likely counts, 200 buildings practically never miss one, so no seed
        // is needed.
        for (var i = 0; i < 200; i++)
        {
            var (building, _, _, _, _) = MakeBuilding(1, 3);
            Host.Step();
            counts.Add(building.Node.Children.Count(c => c.Name == "Floor"));
        }

        Assert.Equal([1, 2, 3], counts.Order());
    }

    [Fact]
    public void PermuteChildren_shuffles_the_childrens_world_positions()
    {
        // The root's offset makes world and local positions differ, so mixing up the two would be
        // noticed.
        var root = new Node(Runtime, "Row") { LocalPosition = new Vector3(0, 0, 100) };
        var places = new[] { new Vector3(-6, 0, 0), new Vector3(-3, 0, 2), new Vector3(3, 0, 4), new Vector3(6, 0, 6) };
        var children = places.Select((p, i) => new Node(Runtime, $"House{i}", root) { LocalPosition = p }).ToList();
        var world = children.Select(c => c.Position).ToList();
        // Each place taken leaves the list, so the exclusive bound shrinks from 4 to 1. The last
        // child still makes a draw although one place is left.
        Runtime.Random.Reseed(SeedFor((0, 4, 2), (0, 3, 0), (0, 2, 1), (0, 1, 0)));

        Attach(root, new PermuteChildren());

        // child 0 takes place 2, child 1 place 0, child 2 the second of the remaining {1, 3}, child 3 place 1
        Assert.Equal([world[2], world[0], world[3], world[1]], children.Select(c => c.Position));
    }

    [Fact]
    public void RandomSize_adds_the_width_delta_to_x_and_y_and_the_height_delta_to_z()
    {
        var sizes = new List<Vector3>();
        for (var i = 0; i < 100; i++)
        {
            var node = new Node(Runtime, "Bush") { LocalScale = new Vector3(2f, 2f, 3f) };
            Attach(node, new RandomSize { m_heightDelta = 0.5f, m_widthDelta = 0.25f });
            sizes.Add(node.LocalScale);
        }

        // X and y share a single width draw and must be exactly equal; z has its own. From the
        // scale (2, 2, 3) this gives 1.75 to 2.25 and 2.5 to 3.5.
        Assert.All(sizes, s =>
        {
            Assert.Equal(s.X, s.Y);
            Assert.InRange(s.X, 1.75f, 2.25f);
            Assert.InRange(s.Z, 2.5f, 3.5f);
        });
        Assert.True(sizes.Select(s => s.Z).Distinct().Count() > 50);
    }

    [Fact]
    public void RandomSize_draws_the_height_first()
    {
        Runtime.Random.Reseed(77);
        // A second source with the same seed repeats the component's draws, so the order of the
        // next two lines is what is being checked.
        var expected = new RandomSource(77);
        var dh = expected.Range(-0.5f, 0.5f);
        var dw = expected.Range(-0.25f, 0.25f);
        var node = new Node(Runtime, "Bush");

        Attach(node, new RandomSize { m_heightDelta = 0.5f, m_widthDelta = 0.25f });

        Assert.Equal(new Vector3(1 + dw, 1 + dw, 1 + dh), node.LocalScale);
    }

    [Fact]
    public void RandomTextureSetter_paints_its_renderers_own_material_on_its_first_frame()
    {
        var textures = new[] { new Texture(1, 1, "red"), new Texture(1, 1, "green"), new Texture(1, 1, "blue") };
        // All sixty renderers start from this one material. Painting it directly would give every
        // facade the same texture and alter the shared object.
        var shared = new Material(Color.White);
        var nodes = new List<MeshRenderer>();
        for (var i = 0; i < 60; i++)
        {
            var node = new Node(Runtime, "Facade");
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = shared;
            node.AddComponent(new RandomTextureSetter { m_texturesList = textures });
            nodes.Add(renderer);
        }

        // Nothing may change until the first frame has run.
        Assert.All(nodes, r => Assert.Same(shared, r.SharedMaterial));
        Host.Step();

        Assert.Null(shared.MainTexture);
        Assert.Equal(["blue", "green", "red"], nodes.Select(r => r.Material.MainTexture!.Name).Distinct().Order());
    }

    [Theory]
    [InlineData(0, "baobab", 40f)]
    [InlineData(1, "acacia", 30f)]
    [InlineData(2, "palm", 25f)]
    public void RandomTree_gives_the_drawn_mesh_and_its_scale(int draw, string mesh, float scale)
    {
        // One draw picks the mesh and the scale together. The scale belongs to the position in
        // m_meshes, so reordering that array pairs meshes with other sizes.
        Runtime.Random.Reseed(SeedFor((0, 3, draw)));
        var node = new Node(Runtime, "Tree");
        var renderer = node.AddComponent<MeshRenderer>();
        node.AddComponent(new RandomTree { m_meshes = [new Mesh("baobab"), new Mesh("acacia"), new Mesh("palm")] });

        Host.Step();

        Assert.Equal(mesh, renderer.Mesh!.Name);
        Assert.Equal(new Vector3(scale), node.LocalScale);
    }

    [Fact]
    public void RotateObject_spins_about_the_downward_axis_at_its_rate()
    {
        var node = new Node(Runtime, "Sign");
        node.AddComponent<RotateObject>();
        // Must carry the seed the test runtime starts with; the last check compares the next value
        // of both sources, which differ once the component has drawn.
        var draws = new RandomSource(12345);

        Host.Step(60); // one second

        var forward = node.Forward;
        // Sixty frames at 100 degrees per second make 100 degrees. Turning about the downward axis
        // takes forward from +z towards -x, ending near (-0.98, 0, -0.17); the loose precision
        // allows for rounding over the frames.
        var angle = 100f * MathF.PI / 180f;
        Assert.Equal(-MathF.Sin(angle), forward.X, 2);
        Assert.Equal(MathF.Cos(angle), forward.Z, 2);
        Assert.Equal(0f, forward.Y, 4);
        // It draws nothing.
        Assert.Equal(draws.Range(0, 1000), Runtime.Random.Range(0, 1000));
    }
}
