/*
 * Checks the physics clock and the contacts, motion and queries that depend on it. The step tests
 * vary frame time, interval and time scale, and count OnPhysicsStep calls through StepCounter. The
 * contact tests build nodes with Box, move them with Driver and let ContactLog write what each
 * side hears into a Journal, stamped with the step number. Within a step the drivers move first
 * and contacts are found after, so a move shows in the same step's contacts. Those tests keep the
 * host's default frame time, at which one host.Step() runs one physics step.
 */
using System.Numerics;

namespace Mirovel.Engine.Tests;

public class PhysicsStepTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // Inside a physics step DeltaTime reads as the interval, not as the frame's time, so
            // it has to be copied here rather than read after the frame.
            SeenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// Expected steps are frames x frameTime x timeScale / interval, rounded down: 3 x 0.01 / 0.02
    /// = 1.5 gives 1. Rows that come out whole, such as 6 x 1/60 / 0.02 = 5, would lose a step if
    /// rounding left the accumulator a hair short.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.02f, 1f, 10, 10)]
    [InlineData(1f / 60f, 0.02f, 1f, 6, 5)]
    [InlineData(1f / 60f, 0.02f, 1f, 60, 50)]
    [InlineData(1f / 60f, 0.05f, 1f, 60, 20)]
    [InlineData(0.05f, 0.02f, 1f, 2, 5)]
    [InlineData(0.01f, 0.02f, 1f, 3, 1)]
    [InlineData(0.1f, 0.02f, 1f, 1, 5)]
    [InlineData(0.04f, 0.02f, 0.5f, 5, 5)]
    [InlineData(0.02f, 0.02f, 0f, 10, 0)]
    public void Physics_steps_run_from_an_accumulator_at_the_configured_interval(
        float frameTime, float interval, float timeScale, int frames, int expectedSteps)
    {
        var host = Kit.NewHost(frameTime);
        host.Runtime.Time.FixedDeltaTime = interval;
        host.Runtime.Time.TimeScale = timeScale;
        var counter = host.NewNode("n").AddComponent<StepCounter>();

        host.Step(frames);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(expectedSteps, host.Runtime.Time.PhysicsStepCount);
        Assert.Equal(frames, host.Runtime.Time.FrameCount);
        if (expectedSteps > 0)
        {
            Assert.Equal(interval, counter.SeenDelta);
        }
    }

    [Fact]
    public void The_interval_is_two_hundredths_of_a_second_by_default()
    {
        Assert.Equal(0.02f, new Runtime().Time.FixedDeltaTime);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_capped_number_of_steps_and_drops_the_rest()
    {
        var host = Kit.NewHost(frameTime: 0.25f);
        host.Runtime.Time.MaxPhysicsStepsPerFrame = 8;
        var counter = host.NewNode("n").AddComponent<StepCounter>();

        host.Step();
        Assert.Equal(8, counter.Steps); // 12.5 were due

        host.FrameTime = 0.02f;
        host.Step();
        // One step for the new 0.02 s. Had the 4.5 steps over the cap been kept, this frame would
        // have run 5 and the count would be 13.
        Assert.Equal(9, counter.Steps);
    }

    [Fact]
    public void Frame_steps_and_real_time_go_on_at_time_scale_zero()
    {
        // An eighth of a second is exact in binary, so four frames sum to exactly 0.5 and no
        // tolerance is needed.
        var host = Kit.NewHost(frameTime: 0.125f);
        var journal = new Journal();
        host.NewNode("n").Add<Recorder>(journal, "a");
        host.Runtime.Time.TimeScale = 0f;

        host.Step(4);

        var time = host.Runtime.Time;
        Assert.Equal(4, journal.Of("a.Frame").Count);
        Assert.Empty(journal.Of("a.Physics"));
        Assert.Equal(0.0, time.GameTime);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.5, time.RealTimeSinceStartup);
        Assert.Equal(0.125f, time.UnscaledDeltaTime);
    }
}

public class PhysicsContactTests
{
    /// <summary>Writes the contacts it hears, with the physics step they came in.</summary>
    private sealed class ContactLog : Component
    {
        public Journal? Journal;
        public string Label = "";

        private long Step => Time.PhysicsStepCount;

        protected internal override void OnTriggerEnter(Collider other) => Journal!.Add($"{Label}.enter({other.Node.Name})@{Step}");

        protected internal override void OnTriggerExit(Collider other) => Journal!.Add($"{Label}.exit({other.Node.Name})@{Step}");

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Journal!.Add($"{Label}.collide({collision.Node.Name})@{Step}");
            LastCollision = collision;
        }

        public Collision? LastCollision;
    }

    /// <summary>Moves its node by a fixed amount every physics step.</summary>
    private sealed class Driver : Component
    {
        public Vector3 PerStep;

        protected internal override void OnPhysicsStep() => Node.Translate(PerStep, Space.World);
    }

    /// <summary>
    /// The position is local to the parent. No Rigidbody is added, so the box stays static unless a
    /// test gives one to it or to its parent.
    /// </summary>
    private static Node Box(HeadlessHost host, string name, Vector3 position, Vector3 size, bool trigger = false, Node? parent = null)
    {
        var node = host.NewNode(name, parent);
        node.LocalPosition = position;
        node.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return node;
    }

    [Fact]
    public void A_kinematic_body_moving_through_a_trigger_enters_and_exits_once_and_both_sides_hear_it()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var bus = host.NewNode("bus");
        bus.AddComponent(new ContactLog { Journal = journal, Label = "bus" });
        bus.AddComponent(new Driver { PerStep = new Vector3(0, 0, 0.25f) });
        var body = Box(host, "body", Vector3.Zero, Vector3.One, parent: bus);
        body.AddComponent(new ContactLog { Journal = journal, Label = "body" });
        bus.AddComponent(new Rigidbody { IsKinematic = true }); // after its collider: the collider joins it
        var gate = Box(host, "gate", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        gate.AddComponent(new ContactLog { Journal = journal, Label = "gate" });

        // 40 steps take the bus to z = 10, well past the gate. The collider's node and the node
        // with the Rigidbody both hear the contact, while the gate is told of the collider's node.
        // Faces that just meet at z = 6 still touch, so the exit comes a step later, at z = 6.25.
        host.Step(40);

        // Boxes of size 1 touch from z = 4 (step 16) to z = 6 (step 24).
        Assert.Equal(
            ["body.enter(gate)@16", "bus.enter(gate)@16", "gate.enter(body)@16",
             "body.exit(gate)@25", "bus.exit(gate)@25", "gate.exit(body)@25"],
            journal.Lines);
    }

    [Fact]
    public void Static_colliders_do_not_touch_each_other()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        // The two boxes coincide and one is a trigger, yet without a Rigidbody on either side
        // nothing is reported.
        Box(host, "a", Vector3.Zero, Vector3.One, trigger: true).AddComponent(new ContactLog { Journal = journal, Label = "a" });
        Box(host, "b", Vector3.Zero, Vector3.One).AddComponent(new ContactLog { Journal = journal, Label = "b" });

        host.Step(3);

        Assert.Empty(journal.Lines);
    }

    [Fact]
    public void A_collider_switched_off_inside_a_trigger_leaves_without_an_exit_and_enters_again_when_back()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var bus = Box(host, "bus", Vector3.Zero, Vector3.One);
        bus.AddComponent<Rigidbody>();
        bus.AddComponent(new ContactLog { Journal = journal, Label = "bus" });
        Box(host, "zone", Vector3.Zero, new Vector3(4), trigger: true);
        host.Step(2);

        var collider = bus.GetComponent<BoxCollider>()!;
        // Off and on again between two steps is enough to forget the contact, so step 3 reports a
        // fresh enter with no exit before it.
        collider.Enabled = false;
        collider.Enabled = true;
        host.Step();
        collider.Enabled = false;
        host.Step(2);

        Assert.Equal(["bus.enter(zone)@1", "bus.enter(zone)@3"], journal.Lines);
    }

    [Fact]
    public void A_sphere_touches_only_what_its_round_shape_reaches()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var ball = host.NewNode("ball");
        ball.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        ball.AddComponent<Rigidbody>();
        ball.AddComponent(new ContactLog { Journal = journal, Label = "ball" });
        // Its nearest corner is (0.8, 0.8), 1.13 from the centre of a sphere of radius 1; the side
        // box begins at x = 0.9 and does touch.
        Box(host, "corner", new Vector3(1.3f, 1.3f, 0), Vector3.One); // inside the sphere's box, outside the sphere
        Box(host, "side", new Vector3(1.4f, 0, 0), Vector3.One);

        host.Step();

        Assert.Equal(["ball.enter(side)@1"], journal.Lines);
    }

    /// <summary>
    /// The bus's underside is at y = 0 and the kerb's top at 0.3. An overlap of 0.4 sideways makes
    /// up the shorter way out; the unchanged y shows that it is not taken.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.4f)] // deeper than the kerb is high per step: still pushed back sideways, not onto it
    [InlineData(0.7f)]
    public void A_kinematic_bus_driven_sideways_into_a_long_kerb_stays_beside_it(float sideways)
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var road = Box(host, "road", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 400));
        road.Tag = "RoadChunk";
        Box(host, "kerb", new Vector3(3, 0.15f, 0), new Vector3(0.5f, 0.3f, 400)); // left face at x = 2.75
        var bus = Box(host, "bus", new Vector3(0, 1.25f, 50), new Vector3(2, 2.5f, 5)); // far from the kerb's start
        bus.AddComponent<Rigidbody>();
        bus.AddComponent(new Driver { PerStep = new Vector3(sideways, 0, 0.5f) });
        var log = bus.AddComponent(new ContactLog { Journal = journal, Label = "bus" });

        for (var i = 0; i < 60; i++)
        {
            host.Step();
            var b = bus.GetComponent<BoxCollider>()!.WorldBounds;
            Assert.True(b.Max.X <= 2.75f + 1e-4f, $"bus reached x = {b.Max.X} at step {i + 1}");
            Assert.Equal(1.25f, bus.Position.Y, 1e-4f);
        }

        // 60 steps of 0.5 from z = 50: the push out of the kerb takes nothing from the forward
        // motion.
        Assert.Equal(80f, bus.Position.Z, 1e-3f);
        Assert.Single(journal.Of("bus.collide(road)"));
        var kerbHit = Assert.Single(journal.Of("bus.collide(kerb)"));
        // The bus's right side starts 1.75 from the kerb: 17.5 steps at 0.1 round up to 18, 4.375
        // at 0.4 to 5, 2.5 at 0.7 to 3. The small subtraction keeps a quotient that should be
        // whole from being rounded up one too many.
        var firstStep = (int)Math.Ceiling(1.75f / sideways - 1e-4f);
        Assert.Equal($"bus.collide(kerb)@{firstStep}", kerbHit);
        Assert.True(log.LastCollision!.Value.RelativeVelocity.X > 0f);
    }

    [Fact]
    public void A_dynamic_body_falls_with_gravity_after_one_impulse()
    {
        var host = Kit.NewHost();
        var node = host.NewNode("ball");
        node.LocalPosition = new Vector3(0, 10, 0);
        var body = node.AddComponent(new Rigidbody { IsKinematic = false, Mass = 2f });
        body.AddImpulse(new Vector3(0, 4, 2));
        // An impulse acts at once, before any step, and is divided by the mass: (0, 4, 2) / 2.
        Assert.Equal(new Vector3(0, 2, 1), body.Velocity);

        host.Step(25);

        // Semi-implicit Euler: velocity first, then position, every 0.02 s.
        double vy = 2, y = 10;
        for (var i = 0; i < 25; i++)
        {
            vy -= 9.81 * 0.02;
            y += vy * 0.02;
        }

        Assert.Equal(vy, body.Velocity.Y, 1e-3);
        Assert.Equal(1f, body.Velocity.Z, 1e-5f);
        // The order of the two updates shows here: the loop gives about 9.725, while the exact
        // parabola gives 9.774, far outside the tolerance.
        Assert.Equal(y, node.Position.Y, 1e-3);
        Assert.Equal(0.5f, node.Position.Z, 1e-4f);
    }

    [Fact]
    public void A_dynamic_body_comes_to_rest_on_a_static_solid()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        Box(host, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Box(host, "crate", new Vector3(0, 2, 0), Vector3.One);
        var body = crate.AddComponent(new Rigidbody { IsKinematic = false });
        crate.AddComponent(new ContactLog { Journal = journal, Label = "crate" });

        // 100 steps are 2 s, and the fall of 1.5 takes about 0.55 s, so the crate has long settled
        // with its centre half its size above the ground's top at y = 0. Gravity must leave no
        // velocity behind, and the lasting contact must not be reported again.
        host.Step(100);

        Assert.Equal(0.5f, crate.Position.Y, 1e-3f);
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Single(journal.Lines);
    }

    [Fact]
    public void A_kinematic_body_reports_the_velocity_of_its_motion()
    {
        var host = Kit.NewHost();
        var node = host.NewNode("bus");
        var body = node.AddComponent<Rigidbody>();
        node.AddComponent(new Driver { PerStep = new Vector3(0.1f, 0, -0.3f) });

        host.Step(3);

        // 0.1 per step of 0.02 s is 5 per second, and -0.3 is -15.
        Assert.Equal(5f, body.Velocity.X, 1e-3f);
        Assert.Equal(-15f, body.Velocity.Z, 1e-3f);

        node.GetComponent<Driver>()!.Enabled = false;
        host.Step();
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// Bit n of the mask selects layer n. Layer 3 holds b, far and off, but far is out of reach and
    /// off is disabled, so 1 &lt;&lt; 3 finds b alone.
    /// </summary>
    [Theory]
    [InlineData(~0, "a,b,c")]
    [InlineData(1 << 3, "b")]
    [InlineData((1 << 3) | (1 << 5), "b,c")]
    [InlineData(0, "")]
    public void An_overlap_query_finds_enabled_colliders_of_the_mask_that_touch_the_sphere(int mask, string expected)
    {
        var host = Kit.NewHost();
        Box(host, "a", Vector3.Zero, Vector3.One).Layer = 0;
        var b = host.NewNode("b");
        b.LocalPosition = new Vector3(2, 0, 0);
        b.Layer = 3;
        b.AddComponent(new SphereCollider { Radius = 0.5f });
        Box(host, "c", new Vector3(1, 0, 2), Vector3.One, trigger: true).Layer = 5;
        Box(host, "far", new Vector3(50, 0, 0), Vector3.One).Layer = 3;
        var off = Box(host, "off", new Vector3(1, 0, 0), Vector3.One);
        off.Layer = 3;
        off.GetComponent<BoxCollider>()!.Enabled = false;
        Box(host, "inactive", new Vector3(1, 0, 0), Vector3.One).SetActive(false);

        var found = new List<Collider>();
        // The near face of c is at z = 1.5, inside the radius of 1.6, and being a trigger does not
        // exclude it. The boxes off and inactive lie right at the centre, so it is their state
        // that keeps them out.
        var count = host.Runtime.Physics.OverlapSphere(new Vector3(1, 0, 0), 1.6f, mask, found);

        // Names are sorted, so the order in which the query fills the list is left open.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Node.Name).Order()));
        Assert.Equal(found.Count, count);
    }
}
