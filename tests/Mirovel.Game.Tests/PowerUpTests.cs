/*
 * Plays the power-up button, the coin magnet, the horn wave and the plane flight in a simulated
 * run and checks them after set stretches of game time. Time moves only when a test steps the
 * host; a step is 0.02 s, so 50 steps make a second. RunTestBase provides the host, the runtime
 * and the bus, and the button tests make the bus before they make the button. A pick-up either
 * spins to a drawn icon or, when given an index, loads that power-up at once.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

public class PowerUpTests : RunTestBase
{
    /// <summary>
    /// One icon for each power-up index from 0 to 4; the number in the name lets a test read the
    /// order of a spin.
    /// </summary>
    private readonly Sprite[] m_icons = Enumerable.Range(0, 5)
        .Select(i => new Sprite(new Texture(2, 2), 0, 0, 2, 2, name: "icon" + i)).ToArray();

    private PowerUpController MakeButton()
    {
        var node = new Node(Runtime, "PowerUpButton");
        node.AddComponent<Image>();
        node.AddComponent<Animator>();
        var iconNode = new Node(Runtime, "Icon", node);
        var icon = iconNode.AddComponent<Image>();
        // The fields are set before the component is attached, so they are in place for whatever
        // it does on being added. The step below then takes it through its first frame before a
        // test uses it.
        var button = node.AddComponent(new PowerUpController
        {
            m_abilitiesIcons = m_icons,
            m_displayedAbilityIconRef = icon,
            m_spinPauseTime = 0.1f,
        });
        Host.Step();
        return button;
    }

    [Fact]
    public void A_spin_with_five_icons_and_a_draw_of_2_shows_0_1_2_3_0_1_2_and_stops_on_the_horn_wave()
    {
        MakeBus();
        var button = MakeButton();
        // Has to come before the pick-up, because the index is drawn at that call and not when the
        // spin ends.
        Runtime.Random.Reseed(SeedFor((0, 4, 2)));
        button.CollectedPowerUp();
        var shown = new List<string>();
        // The limit of 200 steps, or 4 s, ends the loop if the spin never stops.
        for (var i = 0; i < 200 && button.IsSpinning; i++)
        {
            var name = button.m_displayedAbilityIconRef!.Sprite?.Name ?? "";
            // With a pause of 0.1 s an icon stays up for about five steps, so a name is noted only
            // when it differs from the last one.
            if (shown.Count == 0 || shown[^1] != name)
            {
                shown.Add(name);
            }

            Host.Step();
        }

        // The first lap turns back after icon3; the second stops on the drawn index, 2.
        Assert.Equal(new[] { "icon0", "icon1", "icon2", "icon3", "icon0", "icon1", "icon2" }, shown);
        Assert.True(button.CanUsePowerUp);
        Assert.Equal(BusController.PowerUp.Klaxon, PowerUpController.ToPowerUp(button.PowerUpIndex));
    }

    [Fact]
    public void A_second_pick_up_while_spinning_or_loaded_is_wasted()
    {
        MakeBus();
        var button = MakeButton();
        button.CollectedPowerUp();
        var index = button.PowerUpIndex;
        Host.Step(3);
        button.CollectedPowerUp();
        Assert.Equal(index, button.PowerUpIndex);
        // The spin to index 2 shows seven icons at 0.1 s each, about 0.7 s, so 2 s leaves room for
        // a longer draw.
        Host.StepSeconds(2f);
        Assert.True(button.CanUsePowerUp);
        button.CollectedPowerUp();
        Assert.False(button.IsSpinning);
    }

    [Theory]
    [InlineData(1)] // shield while the shield is on
    [InlineData(4)] // boost while the boost is on
    public void Using_a_power_up_that_is_already_active_keeps_it_in_the_slot(int index)
    {
        var bus = MakeBus();
        var button = MakeButton();
        // Switches the power-up on directly on the bus, so the slot is still empty and the same
        // one can then be loaded into it.
        bus.ActivatePowerUp(index == 1 ? BusController.PowerUp.Shield : BusController.PowerUp.Boost);
        PowerUpVisualizer.s_instance!.SetLastPowerUpInactive(index == 1 ? BusController.PowerUp.Shield : BusController.PowerUp.Boost);
        button.CollectedPowerUp(index);
        button.OnPointerClick(new PointerEventData());
        Assert.True(button.CanUsePowerUp);
    }

    [Fact]
    public void Using_the_plane_starts_the_flight_and_clears_the_slot()
    {
        var bus = MakeBus();
        var button = MakeButton();
        button.CollectedPowerUp(3);
        Host.InputScript = input => input.SetKey(Key.Space, true);
        Host.Step();
        // The script is taken away after one step so that it does not go on pressing the key.
        Host.InputScript = null;
        Assert.False(button.CanUsePowerUp);
        Assert.True(bus.isFlighing());
        Assert.Null(button.m_displayedAbilityIconRef!.Sprite);
    }

    /// <summary>
    /// With null the binding is left alone and Space works. Once E is bound, E works and Space no
    /// longer does, so a binding replaces the default and does not add to it.
    /// </summary>
    [Theory]
    [InlineData(null, Key.Space, true)]
    [InlineData(Key.E, Key.E, true)]
    [InlineData(Key.E, Key.Space, false)]
    public void The_players_power_up_key_uses_the_slot_and_only_that_key(Key? bound, Key pressed, bool used)
    {
        if (bound is { } key)
        {
            Assert.Equal(KeyBindings.BindResult.Bound, KeyBindings.Bind(GameAction.PowerUp, key, out _));
        }

        var bus = MakeBus();
        var button = MakeButton();
        button.CollectedPowerUp(3);
        Host.Press(pressed);
        Assert.Equal(used, bus.isFlighing());
        // A key that is not bound must also leave the slot loaded, not just fail to start the
        // flight.
        Assert.Equal(!used, button.CanUsePowerUp);
    }

    [Fact]
    public void A_roulette_prize_loads_the_slot_even_where_road_pick_ups_are_forbidden()
    {
        MakeBus(Mode.Hardcore);
        var button = MakeButton();
        var pickup = new Node(Runtime, "PickUp");
        pickup.AddComponent<PowerUpCollisionHandler>();
        // The prize is handed over through this static: the button takes the index while the host
        // steps and sets it back to -1, which stands for no prize, so it is paid out once.
        PowerUpController.s_roulettePowerUpId = 0;
        Host.Step(2);
        // Shows that this mode really does remove road pick-ups, so the prize got through in spite
        // of the ban.
        Assert.False(pickup.IsAlive());
        Assert.True(button.CanUsePowerUp);
        Assert.Equal(0, button.PowerUpIndex);
        Assert.Equal(-1, PowerUpController.s_roulettePowerUpId);
    }

    [Fact]
    public void A_pick_up_taken_while_the_button_is_hidden_spins_once_the_button_is_back()
    {
        MakeBus();
        var button = MakeButton();
        button.Node.SetActive(false);
        button.CollectedPowerUp();
        // The pick-up counts as spinning even while the node is inactive, but the slot cannot be
        // used until the spin has run after the node is back.
        Assert.True(button.IsSpinning);
        Assert.False(button.CanUsePowerUp);
        button.Node.SetActive(true);
        Host.StepSeconds(2f);
        Assert.False(button.IsSpinning);
        Assert.True(button.CanUsePowerUp);
    }

    [Fact]
    public void A_prize_index_beyond_the_icons_is_ignored()
    {
        MakeBus();
        var button = MakeButton();
        // Five icons allow the indexes 0 to 4. The call must neither throw nor load the slot.
        button.CollectedPowerUp(9);
        Assert.False(button.CanUsePowerUp);
    }

    [Fact]
    public void The_magnet_pulls_coins_faster_the_closer_they_are()
    {
        var bus = MakeBus(moving: false);
        var far = Coin(new Vector3(0, 0, 5f));
        var near = Coin(new Vector3(0, -1f, 0));
        bus.ActivatePowerUp(BusController.PowerUp.Magnet);
        var farZ = far.Position.Z;
        var nearY = near.Position.Y;
        Host.Step();
        // The coin placed at z 5 moves at 10 units a second and the one at y -1 at 22, so one step
        // of 0.02 s takes them 0.2 and 0.44 units. The near coin starts below and rises, hence the
        // reversed subtraction in its line.
        Assert.Equal(10f * 0.02f, farZ - far.Position.Z, 3);
        Assert.Equal(22f * 0.02f, near.Position.Y - nearY, 3);
        Host.StepSeconds(5.2f);
        Assert.False(bus.Node.GetComponent<MagnetPowerUp>()!.IsActive);
    }

    private Node Coin(Vector3 position)
    {
        var coin = new Node(Runtime, "Coin") { Layer = 8, LocalPosition = position };
        coin.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.01f });
        coin.AddComponent<CoinController>();
        return coin;
    }

    [Fact]
    public void The_horn_wave_lifts_hard_obstacles_leaves_soft_ones_and_ends_30_units_on()
    {
        var bus = MakeBus(moving: false);
        bus.Node.Position = new Vector3(0, 0, 99f);
        var items = TestLayouts.PlaceAhead(bus, 11f, new LayoutCell(LayoutItem.Cone, 0f, 0f), new LayoutCell(LayoutItem.Oil, 1f, 2f));
        var (hard, soft) = (items[0], items[1]);
        bus.ActivatePowerUp(BusController.PowerUp.Klaxon);
        // After one second the wave has marked the cone but not the oil. The cone is switched off
        // only later, so that is checked after two more seconds.
        Host.StepSeconds(1f);
        Assert.True(hard.GetComponent<ObstacleController>()!.m_shouldElevateAndDisable);
        Assert.False(soft.GetComponent<ObstacleController>()!.m_shouldElevateAndDisable);
        Host.StepSeconds(2f);
        Assert.False(hard.ActiveSelf);
        Assert.True(soft.ActiveSelf);
        // The template is left out because it can carry the same name as the waves in the scene.
        Assert.DoesNotContain(Runtime.Scenes.ActiveScene.Roots, r => r.Name == "KlaxonWave" && r != WaveTemplate && r.IsAlive());
    }
}

public class FlightTests : RunTestBase
{
    [Fact]
    public void A_flight_climbs_cruises_ten_seconds_comes_down_and_sends_two_horn_waves()
    {
        // Set before the flight starts, so that the horn at take-off is in the history that is
        // counted at the end.
        Runtime.Audio.KeepHistory = true;
        var bus = MakeBus();
        bus.StartFlight();
        Assert.True(Wings.ActiveSelf);
        var phases = new List<BusController.FlightPhase>();
        var toppingSteps = 0;
        // The test on phases.Count makes sure that at least one step runs. The phase is read after
        // each step, so the final Idle is noted before the loop sees that the flight is over. The
        // limit is 2000 steps, or 40 s.
        for (var i = 0; i < 2000 && (bus.isFlighing() || phases.Count == 0); i++)
        {
            Steps(1);
            if (phases.Count == 0 || phases[^1] != bus.getFlightPhase())
            {
                phases.Add(bus.getFlightPhase());
            }

            if (bus.isFlighingTop())
            {
                toppingSteps++;
            }

            if (bus.getFlightPhase() == BusController.FlightPhase.Descending)
            {
                Assert.True(Wings.ActiveSelf);
            }
        }

        Assert.Equal(new[] { BusController.FlightPhase.Ascending, BusController.FlightPhase.Topping, BusController.FlightPhase.Descending, BusController.FlightPhase.Idle }, phases);
        // 10 s at 0.02 s a step make 500 steps; the two to spare allow for rounding and the steps
        // at either end.
        Assert.InRange(toppingSteps, 500, 502); // 10 s of 0.02 s steps
        Assert.False(Wings.ActiveSelf);
        Assert.Equal(0f, bus.Node.Position.Y, 4);
        // One horn sounds at take-off and one as the descent begins.
        Assert.Equal(2, Runtime.Audio.History.Count(h => h == "horn"));
    }

    [Fact]
    public void Starting_a_flight_at_cruise_height_gives_a_fresh_ten_seconds()
    {
        var bus = MakeBus();
        bus.StartFlight();
        Steps(200);
        Assert.True(bus.isFlighingTop());
        // Uses up at least 6 s of the ten at cruise height, so that a countdown that was not
        // restarted would show.
        Steps(300);
        bus.StartFlight();
        Assert.Equal(BusController.FlightPhase.Ascending, bus.getFlightPhase());
        Steps(1);
        Assert.True(bus.isFlighingTop());
        // 495 steps are 9.9 s. Together with the 300 before, that is well past the first ten
        // seconds, so the bus can be up here only because the second start renewed the time.
        Steps(495);
        Assert.True(bus.isFlighingTop());
    }

    /// <summary>A bus at cruise height, the take-off horn wave long gone, one step before the descent.</summary>
    private BusController CruisingBus()
    {
        var bus = MakeBus();
        bus.StartFlight();
        // 300 steps are 6 s: enough to reach cruise height, with time there still left to run.
        Steps(300);
        Assert.True(bus.isFlighingTop());
        return bus;
    }

    [Theory]
    [InlineData(LayoutItem.Cone)]
    [InlineData(LayoutItem.Barrier)]
    [InlineData(LayoutItem.Traffic)]
    [InlineData(LayoutItem.ParkedCar)]
    public void The_horn_wave_sent_as_the_descent_begins_lifts_what_stands_where_the_bus_lands(LayoutItem item)
    {
        var bus = CruisingBus();
        var obstacle = TestLayouts.PlaceAhead(bus, 12f, new LayoutCell(item, 0f, 0f))[0];
        // Less than one step of 0.02 s remains, so the next step begins the descent without
        // waiting out the ten seconds.
        bus.m_toppingCountdown = 0.001f;
        Steps(1);
        Assert.Equal(BusController.FlightPhase.Descending, bus.getFlightPhase());
        Steps(40);
        Assert.True(obstacle.GetComponent<ObstacleController>()!.m_shouldElevateAndDisable, $"the wave missed the {item}");
    }

    [Theory]
    [InlineData(LayoutItem.Coin)]
    [InlineData(LayoutItem.Repair)]
    [InlineData(LayoutItem.PowerUp)]
    [InlineData(LayoutItem.Letter)]
    public void Pick_ups_lifted_by_a_flight_are_back_at_their_height_once_the_bus_has_landed(LayoutItem item)
    {
        var bus = MakeBus();
        var pickup = TestLayouts.PlaceAhead(bus, 400f, new LayoutCell(item, 2f, 0f))[0];
        Steps(2);
        // The height is taken after two steps, once the pick-up has settled, and before the flight
        // can lift it.
        var home = pickup.Position.Y;
        bus.StartFlight();
        Steps(300);
        // Without this check the last one would also pass for a pick-up that had never been
        // lifted.
        Assert.True(pickup.Position.Y > home + 0.5f, $"at {pickup.Position.Y}, home {home}");
        for (var i = 0; i < 1000 && bus.isFlighing(); i++)
        {
            Steps(1);
        }

        Steps(2);
        Assert.False(bus.isFlighing());
        Assert.Equal(home, pickup.Position.Y, 4);
    }

    [Fact]
    public void The_wings_change_colour_slowly_between_their_two_colours()
    {
        var wing = new Node(Runtime, "Wing");
        var renderer = wing.AddComponent(new MeshRenderer { SharedMaterial = new Material(Color.White) });
        var plane = wing.AddComponent<PlaneController>();
        Host.StepSeconds(10f);
        // Halfway to the second colour after 10 s and, below, halfway back after 30 s: that fits
        // 20 s for each direction. Red is compared on the way out and green on the way back.
        Assert.Equal(Color.Lerp(plane.m_color1, plane.m_color2, 0.5f).R, renderer.Material.Color.R, 2);
        Host.StepSeconds(20f);
        Assert.Equal(Color.Lerp(plane.m_color2, plane.m_color1, 0.5f).G, renderer.Material.Color.G, 2);
    }
}
