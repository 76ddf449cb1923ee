/*
 * Drives letters, pick-ups and obstacles through a simulated run and checks what each does to the
 * bus, the run's counters and itself. A test builds nodes by hand or has TestLayouts.PlaceAhead
 * put them in front of the bus, advances time through Host, then reads the outcome. Much of that
 * outcome lives in static fields of GameState, LetterController and RoadGenerator, so a test sets
 * those before it activates the node that reads them. Where contact itself is not under test,
 * OnCollect is called directly on a bus that stands still.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

public class LetterTests : RunTestBase
{
    /// <summary>
    /// The node is switched off before its components are added, so the SetActive(true) in a test
    /// is the activation that decides whether the letter shows. Set the static chunk values before
    /// that call. VOLOX has five letters but only four materials are needed, because both O's share
    /// one.
    /// </summary>
    private Node MakeLetter(Node? parent = null)
    {
        var node = new Node(Runtime, "Letter", parent);
        node.SetActive(false);
        node.AddComponent(new MeshRenderer());
        node.AddComponent(new BonusChar { m_charsMaterials = [new Material(Color.Red, name: "V"), new Material(Color.Red, name: "O"), new Material(Color.Red, name: "L"), new Material(Color.Red, name: "X")] });
        node.AddComponent<LetterController>();
        return node;
    }

    [Fact]
    public void A_letter_shows_only_from_the_minimum_chunk_and_then_pushes_the_minimum_10_to_49_further()
    {
        // Init runs first so that the minimum assigned on the next line is the one in force.
        LetterController.Init();
        LetterController.s_nextChunkMinimumChunckId = 23;
        RoadGenerator.s_totalChunksAdded = 22;
        var early = MakeLetter();
        early.SetActive(true);
        // With 22 chunks added and a minimum of 23, the letter switches itself off during its own
        // activation.
        Assert.False(early.ActiveSelf);
        RoadGenerator.s_totalChunksAdded = 23;
        var onTime = MakeLetter();
        onTime.SetActive(true);
        Assert.True(onTime.ActiveSelf);
        // The letter that showed moved the minimum from 23 to between 23 + 10 = 33 and 23 + 49 =
        // 72, both ends included.
        Assert.InRange(LetterController.s_nextChunkMinimumChunckId, 33, 72);
    }

    [Fact]
    public void Letters_show_missing_letters_and_the_progress_text_puts_collected_ones_in_place()
    {
        var hud = new Node(Runtime, "Letters") { Tag = GameTags.VoloxLettersUI };
        hud.AddComponent<Canvas>();
        hud.AddComponent(new Text { Color = Color.White });
        var text = hud.AddComponent<VoloxLettersController>();
        var bus = MakeBus(moving: false);
        LetterController.Init();
        // A minimum of 0 keeps the chunk check from switching the letter off, whatever the chunk
        // count is.
        LetterController.s_nextChunkMinimumChunckId = 0;
        var letter = MakeLetter();
        letter.SetActive(true);
        Host.Step();
        var controller = letter.GetComponent<LetterController>()!;
        // The letter is assigned by hand before each collection, so the result does not depend on
        // the one it took when it was activated. The same node serves four times.
        foreach (var c in new[] { 'V', 'L', 'X', 'O' })
        {
            controller.m_letter = c;
            controller.OnCollect(bus.Node);
        }

        // V, O, L, O, X less V, L, X and one O leaves a single O: collecting a letter removes one
        // occurrence, not both.
        Assert.Equal(new[] { 'O' }, LetterController.s_remainingLetters);
        // The letter on the road now carries the material of the only letter still missing.
        Assert.Equal("O", letter.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        // Each place is three characters wide. With one O still missing, the dash takes the first
        // O's place and the collected O appears in the second.
        Assert.Equal(" V  -  L  O  X ", text.CurrentText);
    }

    [Fact]
    public void The_fifth_letter_starts_the_flight_shows_the_word_clears_the_road_of_letters_and_starts_a_new_word()
    {
        var hud = new Node(Runtime, "Letters") { Tag = GameTags.VoloxLettersUI };
        // The recorder stands on the tagged node in place of the real text controller, so the test
        // can see which messages reach the letters display.
        var recorder = hud.AddComponent<MessageRecorder>();
        var bus = MakeBus(moving: false);
        LetterController.Init();
        LetterController.s_nextChunkMinimumChunckId = 0;
        var a = MakeLetter();
        var b = MakeLetter();
        a.SetActive(true);
        b.SetActive(true);
        Host.Step();
        // Leaving X as the only missing letter makes the next collection the one that completes
        // the word.
        LetterController.s_remainingLetters.Clear();
        LetterController.s_remainingLetters.Add('X');
        var la = a.GetComponent<LetterController>()!;
        la.m_letter = 'X';
        la.OnCollect(bus.Node);
        Assert.True(bus.isFlighing());
        Assert.Contains("to_the_moon", Achieved);
        Assert.Contains("ShowCompleted", recorder.Heard);
        // The bus never touched b. It goes off because completing the word clears the other
        // letters from the road.
        Assert.False(b.ActiveSelf);
        // The list is refilled with all five letters in the same call, so the next word can start
        // at once.
        Assert.Equal(5, LetterController.s_remainingLetters.Count);
    }

    [Fact]
    public void A_letter_taken_after_the_life_ran_out_counts_for_nothing()
    {
        var bus = MakeBus(moving: false);
        LetterController.Init();
        LetterController.s_nextChunkMinimumChunckId = 0;
        var letter = MakeLetter();
        letter.SetActive(true);
        Host.Step();
        // Life is set to zero only after the letter is up and running, so it is the collection
        // that gets refused, not the letter's appearance.
        GameState.s_busLife = 0;
        letter.GetComponent<LetterController>()!.OnCollect(bus.Node);
        Assert.Equal(5, LetterController.s_remainingLetters.Count);
    }
}

public class CollectibleTests : RunTestBase
{
    [Fact]
    public void Driving_through_a_coin_counts_it_and_a_reused_chunk_shows_it_again_at_its_place()
    {
        var bus = MakeBus();
        // PlaceAhead returns the nodes in the order of the cells given, so index 0 is the coin.
        var coin = TestLayouts.PlaceAhead(bus, 10f, new LayoutCell(LayoutItem.Coin, 0f, 0f))[0];
        var layout = coin.Parent!;
        var home = coin.LocalPosition;
        Host.StepSeconds(2.5f);
        Assert.Equal(1, GameState.GetCoinsCollected());
        Assert.False(coin.ActiveSelf);
        // A collected coin is switched off but not destroyed, because the chunk that owns it will
        // be used again.
        Assert.True(coin.IsAlive());
        // The coin is moved away and its own switch turned on while the layout is off, so it
        // returns together with the layout. That activation has to restore the local position
        // noted before the bus drove through.
        coin.LocalPosition = new Vector3(3, 3, 3);
        layout.SetActive(false);
        coin.SetActive(true);
        layout.SetActive(true);
        Assert.Equal(home, coin.LocalPosition);
        Assert.Contains("coin", Runtime.Audio.History);
    }

    [Fact]
    public void A_repair_kit_gives_back_20_life_capped_and_is_gone_for_good()
    {
        var bus = MakeBus(moving: false);
        GameState.s_busLife = 30;
        var kit = new Node(Runtime, "Kit");
        kit.AddComponent<RepairController>();
        Host.Step();
        kit.GetComponent<RepairController>()!.OnCollect(bus.Node);
        // 30 + 20 would be 50, but life stops at its ceiling of 40.
        Assert.Equal(40, GameState.s_busLife);
        Assert.True(kit.GetComponent<RepairController>()!.Distroyable);
    }

    [Theory]
    [InlineData(false)] // the bus waits on the continue offer
    [InlineData(true)] // the bus is dead and coasting to its stop
    public void A_repair_kit_taken_after_the_life_ran_out_restores_nothing(bool dead)
    {
        var bus = MakeBus();
        ContinueManager.s_hasContinue = false;
        GameState.s_busLife = 0;
        if (dead)
        {
            bus.SetDead();
        }

        TestLayouts.PlaceAhead(bus, 4f, new LayoutCell(LayoutItem.Repair, 0f, 0f));
        Host.StepSeconds(2f);
        Assert.Equal(0, GameState.s_busLife);
        // Running out of life does not by itself make the bus dead: it is dead here only in the
        // case that called SetDead.
        Assert.Equal(dead, bus.IsDead());
    }

    /// <summary>
    /// Hardcore removes both kinds, Turbo removes power-ups but leaves repair kits, and Classic
    /// leaves both.
    /// </summary>
    [Theory]
    [InlineData(Mode.Hardcore, false, false)]
    [InlineData(Mode.Turbo, true, false)]
    [InlineData(Mode.Classic, true, true)]
    public void Modes_remove_the_pick_ups_they_forbid(Mode mode, bool repairStays, bool powerUpStays)
    {
        MakeBus(mode, moving: false);
        var kit = new Node(Runtime, "Kit");
        kit.AddComponent<RepairController>();
        var box = new Node(Runtime, "Box");
        box.AddComponent<PowerUpCollisionHandler>();
        Host.Step(2);
        Assert.Equal(repairStays, kit.IsAlive());
        Assert.Equal(powerUpStays, box.IsAlive());
    }

    [Fact]
    public void While_the_bus_flies_pick_ups_rise_to_its_height()
    {
        var bus = MakeBus();
        var coin = new Node(Runtime, "Coin") { LocalPosition = new Vector3(2, 0.6f, 50f) };
        coin.AddComponent<CoinController>();
        bus.StartFlight();
        Host.StepSeconds(1f);
        // The coin starts at a height of 0.6 and after one second must match the bus's height to
        // three decimals, so it has to follow the climb and not jump to a fixed height.
        Assert.Equal(bus.Node.Position.Y, coin.Position.Y, 3);
    }
}

public class ObstacleTests : RunTestBase
{
    /// <summary>A layout item of the road, <paramref name="z"/> units ahead of the bus, in its lane.</summary>
    private static Node Item(BusController bus, LayoutItem item, float z) =>
        TestLayouts.PlaceAhead(bus, z, new LayoutCell(item, 0f, 0f))[0];

    [Fact]
    public void A_soft_obstacle_makes_the_bus_skid_once_per_pass_and_costs_no_life()
    {
        var bus = MakeBus();
        Item(bus, LayoutItem.Oil, 8f);
        Host.StepSeconds(3f);
        Assert.Equal(40, GameState.s_busLife);
        // Assert.Single with a value passes only when exactly one entry equals it, so a second
        // skid during the same pass would fail here, as would a second sound below.
        Assert.Single(BusAnimator.TriggerHistory, "shouldDrift");
        Assert.Single(Runtime.Audio.History, "car_drift");
    }

    [Fact]
    public void A_hard_obstacle_hit_without_shield_vanishes_and_costs_its_damage()
    {
        var bus = MakeBus();
        var hard = Item(bus, LayoutItem.Cone, 8f);
        Host.StepSeconds(3f);
        Assert.False(hard.ActiveSelf);
        // The cone costs 10 of the 40 life points.
        Assert.Equal(30, GameState.s_busLife);
        Assert.Equal(1, bus.m_obstaclesHit);
    }

    [Fact]
    public void With_the_shield_a_hard_obstacle_is_flung_by_the_bus_speed_and_counts_once()
    {
        var bus = MakeBus();
        // Speed is set by hand because the velocity given to the flung cone depends on it. At
        // about 10 units a second, a cone 6 units ahead is reached within the 0.6 seconds stepped
        // below.
        bus.m_speed = 10f;
        bus.ActivatePowerUp(BusController.PowerUp.Shield);
        var hard = Item(bus, LayoutItem.Cone, 6f);
        var body = hard.GetComponent<Rigidbody>()!;
        Host.StepSeconds(0.6f);
        var controller = hard.GetComponent<ObstacleController>()!;
        Assert.True(controller.m_projected);
        Assert.True(hard.ActiveSelf);
        Assert.False(body.IsKinematic);
        Assert.True(body.Velocity.Y > 5f && body.Velocity.Z > 5f, $"velocity {body.Velocity}");
        // The extra second gives the flung cone time to touch the bus again; the hit count must
        // still be 1 and life still 40.
        Host.StepSeconds(1f);
        Assert.Equal(40, GameState.s_busLife);
        Assert.Equal(1, bus.m_obstaclesHit);

        // Used again with its layout, it stands at its place, kinematic, its collider on.
        var layout = new Node(Runtime, "Layout") { LocalPosition = new Vector3(0, 0, 100f) };
        hard.SetParent(layout);
        hard.SetActive(false);
        hard.SetActive(true);
        // Zero is local to the layout, so the cone stands at the new layout's place, 100 units
        // along Z, and not where it was flung.
        Assert.Equal(Vector3.Zero, hard.LocalPosition);
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.False(controller.m_projected);
    }

    [Fact]
    public void A_lifted_obstacle_rises_at_10_per_second_goes_off_above_20_and_stays_gone()
    {
        var bus = MakeBus(moving: false);
        var hard = Item(bus, LayoutItem.Cone, 50f);
        hard.GetComponent<ObstacleController>()!.ElevateAndDestroy();
        Host.StepSeconds(1f);
        // One second at 10 units a second gives a height of 10, compared as a whole number to
        // allow for the length of a step.
        Assert.Equal(10f, hard.Position.Y, 0);
        // After 2.1 seconds the height would be about 21, just past the limit of 20.
        Host.StepSeconds(1.1f);
        Assert.False(hard.ActiveSelf);
        // Switching the node on again, as a reused layout would, must not bring a lifted obstacle
        // back.
        hard.SetActive(true);
        Host.Step();
        Assert.False(hard.ActiveSelf);
    }

    /// <summary>
    /// 40 and 41 sit on either side of the limit, which shows that the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void A_traffic_vehicle_takes_a_colour_only_when_its_draw_is_above_40(int draw, bool coloured)
    {
        MakeBus(moving: false);
        var body = new Node(Runtime, "Body");
        var renderer = body.AddComponent(new MeshRenderer { SharedMaterial = new Material(Color.Yellow) });
        var paint = new Material(Color.White);
        // The seed is picked so that the first draw gives the value under test and the second
        // gives 1 out of three, which is Blue in the list below. Reseed right before the component
        // is added, since any draw in between would shift both.
        Runtime.Random.Reseed(SeedFor((0, 101, draw), (0, 3, 1)));
        var car = new Node(Runtime, "Car");
        car.AddComponent(new AIVehiculeController
        {
            m_type = ObstacleController.ObstacleType.HARD,
            m_availableColors = [Color.Red, Color.Blue, Color.Green],
            m_carBody = body,
            m_colorableMaterial = paint,
        });
        // Without a colour draw the body keeps the yellow material it started with.
        Assert.Equal(coloured ? Color.Blue : Color.Yellow, renderer.SharedMaterial!.Color);
    }

    [Fact]
    public void Traffic_starts_driving_when_the_bus_reaches_its_starter_and_parked_cars_stay()
    {
        var bus = MakeBus();
        // Both vehicles share one layout and the same last coordinate, so if the moving one ends
        // up with the greater Z, it got there by driving.
        var vehicles = TestLayouts.PlaceAhead(bus, 40f, new LayoutCell(LayoutItem.Traffic, -2f, 4f), new LayoutCell(LayoutItem.ParkedCar, 2f, 4f));
        var (moving, parked) = (vehicles[0], vehicles[1]);
        RunPrefabs.TrafficStarter(moving.Parent!);
        Host.StepSeconds(4f);
        Assert.True(moving.GetComponent<AIVehiculeController>()!.IsMoving);
        Assert.False(parked.GetComponent<AIVehiculeController>()!.IsMoving);
        Assert.True(moving.Position.Z > parked.Position.Z);
    }

    [Fact]
    public void A_lane_shifter_only_ever_lands_on_the_five_lanes()
    {
        MakeBus(moving: false);
        var lanes = new HashSet<float>();
        // Set equality needs every lane to come up at least once as well as no other value. If the
        // lanes are equally likely, 200 draws make a missed lane practically impossible. The start
        // at 9 is not a lane, so a cone that was not shifted would fail.
        for (var i = 0; i < 200; i++)
        {
            var n = new Node(Runtime, "Cone") { LocalPosition = new Vector3(9f, 0.3f, 1f) };
            n.AddComponent<MoveableObstacle>();
            lanes.Add(n.LocalPosition.X);
            Assert.Equal(0.3f, n.LocalPosition.Y);
        }

        Assert.Equal(new HashSet<float> { -2f, -1f, 0f, 1f, 2f }, lanes);
    }
}
