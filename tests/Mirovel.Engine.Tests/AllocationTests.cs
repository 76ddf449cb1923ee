/*
 * Runs a headless scene of a bus moving along a road of box colliders and coin triggers, and
 * asserts that 600 frames allocate no managed bytes on the test thread. Drive, the component on
 * the bus, supplies the load: routines of several kinds, a repeating call by name, tag lookups, a
 * node that is toggled, and contact counting. The test first steps 300 frames so that one-time
 * allocations are over, then reads the thread's byte counter before and after the measured frames.
 * Its other assertions show that contacts, scheduled calls and physics steps really took place.
 */
using System.Collections;
using System.Numerics;

namespace Mirovel.Engine.Tests;

/// <summary>
/// A driving-like scene must not allocate once warmed up: a later benchmark holds the game to no managed
/// allocation per frame. Counting bytes of this thread is exact, unlike a timing.
/// </summary>
public class AllocationTests
{
    private sealed class Drive : Component
    {
        public float Speed = 12f;
        public int Contacts;
        public int Frames;
        public int Calls;
        public Node? Pickup;

        protected internal override void OnFirstFrame()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryPhysicsStep());
            StartRoutine(AtEndOfFrame());
            StartRoutine(Seconds());
            ScheduleRepeating(nameof(Tick), 0f, 0.25f);
        }

        private void Tick() => Calls++;

        /// <summary>A reusable routine body: two end-of-frame waits, then done.</summary>
        private sealed class Blink : IEnumerator
        {
            /// <summary>
            /// Zero means idle, so a new Blink is Done and can be started straight away.
            /// </summary>
            private int m_left;

            public bool Done => m_left == 0;

            public object? Current => Wait.EndOfFrame;

            /// <summary>
            /// Must run before the routine is started. From 3, MoveNext gives 2 (true), 1 (true)
            /// and 0 (false), which makes two waits and leaves Done true. Advanced from 0 instead,
            /// the counter would go to -1 and Done would stay false, so OnFrame would never pick
            /// this object again.
            /// </summary>
            public void Restart() => m_left = 3;

            public bool MoveNext() => --m_left > 0;

            public void Reset() => Restart();
        }

        /// <summary>
        /// Three objects are reused for the whole run, because an iterator method would allocate a
        /// new enumerator at each start.
        /// </summary>
        private readonly Blink[] m_blinks = [new(), new(), new()];

        protected internal override void OnPhysicsStep()
        {
            // Sideways, these steps alone add up to about 2.5 * (1 - cos t) at a physics interval
            // of 0.02 s, a swing between 0 and 5 units that takes the bus towards the kerbs.
            Node.Translate(new Vector3(MathF.Sin((float)Time.FixedTime) * 0.05f, 0, Speed * Time.DeltaTime));
        }

        protected internal override void OnFrame()
        {
            Frames++;
            if (Frames % 7 == 0)
            {
                Pickup!.SetActive(!Pickup.ActiveSelf); // a pick-up hidden and shown again
            }

            _ = Runtime.FindWithTag("Player");

            // Short detached routines started again and again, a few at a time.
            foreach (var blink in m_blinks)
            {
                if (blink.Done)
                {
                    blink.Restart();
                    StartDetachedRoutine(blink);
                    // One start per frame at most, so the three routines overlap at different
                    // stages instead of running in step.
                    break;
                }
            }
        }

        protected internal override void OnLateFrame() => _ = Node.Position;

        protected internal override void OnTriggerEnter(Collider other) => Contacts++;

        protected internal override void OnTriggerExit(Collider other) => Contacts++;

        protected internal override void OnCollisionEnter(Collision collision) => Contacts++;

        private static IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                yield return Wait.NextFrame;
            }
        }

        private static IEnumerator EveryPhysicsStep()
        {
            while (true)
            {
                yield return Wait.PhysicsStep;
            }
        }

        private static IEnumerator AtEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
            }
        }

        private static IEnumerator Seconds()
        {
            // Both waits are created once, before the loop; creating them inside it would allocate
            // on each pass.
            var game = new WaitSeconds(0.1f);
            var real = new WaitRealSeconds(0.05f);
            while (true)
            {
                yield return game;
                yield return real;
            }
        }
    }

    [Fact]
    public void Driving_frames_allocate_nothing_once_warmed_up()
    {
        var host = Kit.NewHost(frameTime: 1f / 60f);
        var runtime = host.Runtime;

        // A long road of ground pieces with kerbs, and a coin trigger every few metres.
        for (var i = 0; i < 100; i++)
        {
            // The ground's top face is at y = -0.5 + 0.5 = 0, where the bus also has its underside
            // (1.25 - 2.5 / 2). Pieces 10 long at a spacing of 10 join without gaps.
            var ground = host.NewNode("ground");
            ground.LocalPosition = new Vector3(0, -0.5f, i * 10f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(8, 1, 10) });
            var kerb = host.NewNode("kerb", ground);
            kerb.LocalPosition = new Vector3(3.5f, 0.65f, 0);
            kerb.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.3f, 10) });
            var coin = host.NewNode("coin");
            coin.LocalPosition = new Vector3(0, 1, i * 10f + 5f);
            coin.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        }

        var pickup = host.NewNode("pickup");
        pickup.AddComponent(new BoxCollider { IsTrigger = true });

        var bus = host.NewNode("bus");
        bus.Tag = "Player";
        bus.LocalPosition = new Vector3(0, 1.25f, 0);
        bus.AddComponent(new BoxCollider { Size = new Vector3(2, 2.5f, 5) });
        bus.AddComponent<Rigidbody>();
        var drive = bus.AddComponent(new Drive { Pickup = pickup });
        var sensor = host.NewNode("sensor", bus);
        sensor.AddComponent(new SphereCollider { Radius = 3f, IsTrigger = true });
        bus.AddComponent(new Animator
        {
            Controller = new AnimatorController
            {
                DefaultState = "idle",
                States = [new AnimationState { Name = "idle", Duration = 0.5f, Loop = true, Pose = static (n, t) => n.LocalScale = new Vector3(1 + t * 0.01f) }],
            },
        });
        bus.AddComponent(new ParticleEmitter { MaxParticles = 40 });
        var engine = bus.AddComponent(new AudioSource { Clip = new AudioClip("engine", new float[4410], 44100), Loop = true });
        engine.Play();

        // At 1/60 s per frame this is 5 s of warm-up, followed by 10 s that are measured.
        host.Step(300);
        var contactsBefore = drive.Contacts;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without new contacts the zero above would say nothing about the contact code.
        Assert.True(drive.Contacts > contactsBefore, "the measured frames include new contacts");
        Assert.True(drive.Calls > 0);
        // 900 frames of 1/60 s make 15 s, or about 750 physics steps of 0.02 s; the bound leaves
        // room for rounding.
        Assert.True(runtime.Time.PhysicsStepCount > 700);
    }
}
