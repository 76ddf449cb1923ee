/*
 * Checks what Runtime.Instantiate carries from a template node to its copy, and when the copy's
 * components wake. Template builds a small tree whose Part components hold plain values,
 * collections, and references to nodes inside and outside the tree, then clears the journal so
 * that later lines come from the test's own actions. The tests clone that tree, active or
 * inactive, and compare fields, references and hook order. Part records its Speed in OnCreated,
 * which shows whether fields were filled in before the hook ran.
 */
using System.Numerics;

namespace Mirovel.Engine.Tests;

public class CloneTests
{
    /// <summary>A component with every kind of field a template can hold.</summary>
    private sealed class Part : Recorder
    {
        public int Speed;
        public Node? Wheel;            // inside the template
        public Node? World;            // outside it
        public Part? WheelPart;        // a component inside the template
        public List<Node> Nodes = new();
        public Node[] NodeArray = [];
        public List<int> Values = new();
        public Material? Shared;

        /// <summary>
        /// The attribute makes this private field part of the copied data: the template's 3 arrives
        /// in the copy, while the unmarked private m_runtimeState does not.
        /// </summary>
        [SceneField]
        private int m_tuning;

        /// <summary>
        /// Keeps a public field out of the copy, which would otherwise be taken along like Speed: 9
        /// in the template, 0 in the clone.
        /// </summary>
        [RuntimeState]
        public int Counter;

        private int m_runtimeState;
        /// <summary>
        /// Not copied; the clone's list comes from this initializer, so it starts empty and is
        /// separate from the template's.
        /// </summary>
        private readonly List<string> m_seen = new();

        /// <summary>
        /// Stays -1 until OnCreated has run. In an active template the hook runs during Add, before
        /// Speed is set, so the template itself records 0 and only a clone can record 7.
        /// </summary>
        public int SpeedWhenCreated = -1;

        public int Tuning
        {
            get => m_tuning;
            set => m_tuning = value;
        }

        public int RuntimeState => m_runtimeState;

        public List<string> Seen => m_seen;

        public void Touch(string what)
        {
            m_runtimeState++;
            m_seen.Add(what);
        }

        protected internal override void OnCreated()
        {
            base.OnCreated();
            SpeedWhenCreated = Speed;
        }
    }

    /// <summary>
    /// With active true the template's own components wake while it is being built; with false they
    /// have had no hooks when it is returned. The world node is a separate root, so references to
    /// it count as pointing outside the template.
    /// </summary>
    private static (HeadlessHost Host, Journal Journal, Node Template, Node World) Template(bool active)
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var world = host.NewNode("world");
        var template = host.NewNode("bus", active: active);
        template.Tag = "Player";
        template.Layer = 4;
        template.LocalPosition = new Vector3(1, 2, 3);
        var wheel = host.NewNode("wheel", template);
        wheel.LocalScale = new Vector3(2);
        var spare = host.NewNode("spare", template, active: false);
        var wheelPart = wheel.Add<Part>(journal, "wheel");
        var part = template.Add<Part>(journal, "bus");
        part.Speed = 7;
        part.Tuning = 3;
        part.Counter = 9;
        part.Wheel = wheel;
        part.World = world;
        part.WheelPart = wheelPart;
        // Each collection mixes a node inside the template with one outside it, so mapping has to
        // be decided element by element.
        part.Nodes.AddRange([wheel, world]);
        part.NodeArray = [spare, world];
        part.Values.AddRange([1, 2]);
        part.Shared = new Material(Color.Red);
        part.Touch("template");
        template.AddComponent(new BoxCollider { Size = new Vector3(2), IsTrigger = true });
        // Enabled is set before the component is added, so it gets Created but not Enabled. Being
        // the second Part on the node, it is found by Last(), while GetComponent returns the "bus"
        // one.
        template.AddComponent(new Part { Enabled = false, Journal = journal, Label = "off" });
        journal.Clear();
        return (host, journal, template, world);
    }

    [Fact]
    public void A_clone_copies_scene_data_and_maps_references_inside_the_template_to_the_copy()
    {
        var (host, _, template, world) = Template(active: true);

        var copy = host.Runtime.Instantiate(template);

        Assert.NotSame(template, copy);
        Assert.Equal(("bus", "Player", 4, new Vector3(1, 2, 3)), (copy.Name, copy.Tag, copy.Layer, copy.LocalPosition));
        Assert.Equal(["wheel", "spare"], copy.Children.Select(c => c.Name));
        var wheel = copy.GetChild(0);
        Assert.Equal(new Vector3(2), wheel.LocalScale);
        Assert.False(copy.GetChild(1).ActiveSelf);

        var part = copy.GetComponent<Part>()!;
        var original = template.GetComponent<Part>()!;
        Assert.Equal(7, part.Speed);
        Assert.Equal(3, part.Tuning);
        Assert.Equal(0, part.Counter);
        Assert.Same(wheel, part.Wheel);
        Assert.Same(world, part.World);
        Assert.Same(wheel.GetComponent<Part>(), part.WheelPart);
        Assert.Equal([wheel, world], part.Nodes);
        Assert.Equal([copy.GetChild(1), world], part.NodeArray);
        // The elements are mapped into a new list; sharing the template's list would let a change
        // in one object show up in the other.
        Assert.NotSame(original.Nodes, part.Nodes);
        Assert.Equal([1, 2], part.Values);
        Assert.NotSame(original.Values, part.Values);
        // A material is neither a node nor a component of the template, so the reference is kept
        // and both objects use the same instance.
        Assert.Same(original.Shared, part.Shared);
        Assert.Equal(new Vector3(2), copy.GetComponent<BoxCollider>()!.Size);
        Assert.True(copy.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(copy.Components.OfType<Part>().Last().Enabled);
    }

    [Fact]
    public void A_clone_has_fresh_private_state()
    {
        var (host, _, template, _) = Template(active: true);

        var copy = host.Runtime.Instantiate(template);
        var part = copy.GetComponent<Part>()!;
        part.Touch("copy");

        // Touch ran once on the template before cloning and once on the copy, so a count carried
        // over would give 2 here.
        Assert.Equal(1, part.RuntimeState);
        Assert.Equal(["copy"], part.Seen);
        Assert.Equal(["template"], template.GetComponent<Part>()!.Seen);
    }

    [Fact]
    public void A_clone_of_an_active_template_is_created_at_once_parents_first_with_its_fields_set()
    {
        var (host, journal, template, _) = Template(active: true);

        var copy = host.Runtime.Instantiate(template);

        // Each component gets Created and then Enabled before the next one on its node, and the
        // parent's components all come before the child's. The copy writes to the same journal
        // under the same labels.
        Assert.Equal(["bus.Created", "bus.Enabled", "off.Created", "wheel.Created", "wheel.Enabled"], journal.Lines);
        Assert.Equal(7, copy.GetComponent<Part>()!.SpeedWhenCreated);
        // No parent was given, so the copy sits exactly on the template at (1, 2, 3) and the small
        // sphere touches both colliders.
        Assert.Equal(2, host.Runtime.Physics.OverlapSphere(copy.Position, 0.1f).Length); // template and copy
    }

    [Fact]
    public void A_clone_of_an_inactive_template_stays_inactive_until_switched_on()
    {
        var (host, journal, template, world) = Template(active: false);

        var copy = host.Runtime.Instantiate(template, world);
        host.Step(2);

        Assert.False(copy.ActiveSelf);
        Assert.Same(world, copy.Parent);
        Assert.Empty(journal.Lines);
        // Template and copy both carry the tag, but both are inactive, so the lookup finds
        // neither; the overlap query skips their colliders for the same reason.
        Assert.Null(host.Runtime.FindWithTag("Player"));
        Assert.Empty(host.Runtime.Physics.OverlapSphere(copy.Position, 0.1f));

        copy.SetActive(true);
        Assert.Equal(["bus.Created", "bus.Enabled", "off.Created", "wheel.Created", "wheel.Enabled"], journal.Lines);
        // Only the copy was switched on, so the tag now leads to it and not to the template.
        Assert.Same(copy, host.Runtime.FindWithTag("Player"));
        Assert.Equal(7, copy.GetComponent<Part>()!.SpeedWhenCreated);
    }
}
