/*
 * Spins a real roulette panel with a known outcome and checks the selector's path, the bonus
 * behind each card and the coin tally. SeedDrawing finds a seed for the wanted card, and
 * BuildPanel installs it while the panel is inactive, then activates the panel to start the spin.
 * Tests step the host to let the spin run, or click m_play to validate the draw early. Results are
 * read from the static GameState and from the slot that MakeSlot creates.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game.Tests;

/// <summary>The roulette panel of the loading screen, built as the game builds it, and the bonus it grants.</summary>
public class RouletteTests : RunTestBase
{
    /// <summary>
    /// Null until BuildPanel has run; each call replaces it with the new panel's button.
    /// </summary>
    private Button m_play = null!;

    private RouletteController BuildPanel(int drawSeed, float[]? table = null)
    {
        var canvas = new Node(Runtime, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().FillParent();
        m_play = UiBuild.Button(canvas, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f), Color.Grey, "PLAY", 30);
        var holder = new Node(Runtime, "Holder", canvas);
        // The holder stays inactive until the random source and the speed table are in place. If
        // it were active earlier, the spin could start with a draw the test did not choose. A null
        // table keeps the controller's own.
        holder.SetActive(false);
        holder.AddComponent<RectTransform>().FillParent();
        var roulette = RoulettePanel.Build(holder, Vector2.Zero, m_play);
        roulette.m_random = new Random(drawSeed);
        if (table != null)
        {
            roulette.m_selectorSpeedTimeTable = table;
        }

        holder.SetActive(true); // the panel comes up: the spin starts by itself
        return roulette;
    }

    /// <summary>
    /// Takes the first seed whose opening Next(0, 5) gives the card. This works only while the
    /// roulette's first draw from m_random maps to a card in the same way; a draw added before it
    /// would break the tests. First throws if none of the thousand seeds fits.
    /// </summary>
    private static int SeedDrawing(int card) => Enumerable.Range(0, 1000).First(s => new Random(s).Next(0, 5) == card);

    private PowerUpController MakeSlot()
    {
        var node = new Node(Runtime, "PowerUpButton");
        node.AddComponent<Image>();
        node.AddComponent<Animator>();
        var icon = new Node(Runtime, "Icon", node).AddComponent<Image>();
        var slot = node.AddComponent(new PowerUpController { m_abilitiesIcons = PowerUpIcons.Sprites, m_displayedAbilityIconRef = icon });
        Host.Step();
        return slot;
    }

    /// <summary>
    /// Two tours over five cards make 10 hops, and the third tour needs card + 1 more, because
    /// landing on card 0 counts as a hop. Card 3 therefore takes 10 + 4 = 14.
    /// </summary>
    [Theory]
    [InlineData(3, 14)]
    [InlineData(0, 11)] // exactly two full tours and one hop
    [InlineData(4, 15)]
    public void The_selector_makes_two_full_tours_then_stops_on_the_drawn_card(int card, int hops)
    {
        var roulette = BuildPanel(SeedDrawing(card), [0.1f, 0.2f, 0.4f]);
        var cards = roulette.m_cardsList;
        var selector = roulette.m_selector!.GetComponent<RectTransform>()!;
        Assert.True(roulette.m_selector.ActiveSelf);
        Assert.Equal(card, roulette.m_lastSelectedIndex);

        var stops = new List<(int Card, int Tour)>();
        var lastX = float.NaN;
        // The cap of 2000 frames makes a spin that never ends fail at the IsStopped check instead
        // of hanging the test.
        for (var frame = 0; frame < 2000 && !roulette.IsStopped; frame++)
        {
            // The selector's x changes only when it hops, so a new x marks a new stop. The card it
            // starts on is recorded too, as the first hop.
            if (selector.AnchoredPosition.X != lastX || stops.Count == 0)
            {
                lastX = selector.AnchoredPosition.X;
                // The selector takes a card's exact x, so plain equality finds the card. A
                // position between cards would give -1 and fail the sequence check below.
                var at = Array.FindIndex(cards, c => c!.GetComponent<RectTransform>()!.AnchoredPosition.X == lastX);
                stops.Add((at, roulette.TourOfLastHop));
            }

            Host.Step();
        }

        Assert.True(roulette.IsStopped);
        Assert.Equal(hops, stops.Count);
        Assert.Equal(RouletteController.HopsFor(card, 2, 5), hops);
        // Cards repeat every five hops: for card 3 the last hop has i = 13, and 13 % 5 is 3, while
        // 13 / 5 puts it in tour 2.
        Assert.Equal(Enumerable.Range(0, hops).Select(i => i % 5), stops.Select(s => s.Card));
        Assert.Equal(Enumerable.Range(0, hops).Select(i => i / 5), stops.Select(s => s.Tour)); // the 6th hop opens tour 1, the 11th tour 2
        Assert.Equal(hops, Runtime.Audio.History.Count(p => p == "coin"));
        Assert.Contains("flute2", Runtime.Audio.History);
        // Once the spin has stopped, only the drawn card is still active.
        Assert.Equal(new[] { card }, Enumerable.Range(0, 5).Where(i => cards[i]!.ActiveSelf));
    }

    /// <summary>
    /// A null power-up marks the multiplier card. It must switch the multiplier on and leave the
    /// slot empty, so its branch returns before the slot checks.
    /// </summary>
    [Theory]
    [InlineData(0, BusController.PowerUp.Shield)]
    [InlineData(1, BusController.PowerUp.Boost)]
    [InlineData(2, BusController.PowerUp.Klaxon)]
    [InlineData(3, null)]
    [InlineData(4, BusController.PowerUp.Plane)]
    public void Every_card_gives_what_its_picture_shows(int card, BusController.PowerUp? given)
    {
        MakeBus();
        var slot = MakeSlot();
        var roulette = BuildPanel(SeedDrawing(card));
        Host.Step();
        m_play.OnClick.Invoke(); // validated while still spinning: the drawn card counts
        Host.Step();

        var picture = roulette.m_cardsList[card]!.FindChild("Picture")!;
        if (given == null)
        {
            Assert.True(GameState.s_isMultiplierOn);
            Assert.Equal("x2", picture.GetComponent<Text>()!.Value);
            Assert.False(slot.CanUsePowerUp);
            return;
        }

        Assert.False(GameState.s_isMultiplierOn);
        Assert.True(slot.CanUsePowerUp);
        // PowerUpIndex is a position in the icon list, and ToPowerUp translates it to the enum.
        // The checks after this one compare the sprite and the icon name as well, so a list
        // reordered out of step with the cards is caught.
        Assert.Equal(given, PowerUpController.ToPowerUp(slot.PowerUpIndex));
        Assert.Same(picture.GetComponent<Image>()!.Sprite, slot.m_displayedAbilityIconRef!.Sprite);
        Assert.Equal(PowerUpIcons.Names[slot.PowerUpIndex], given switch
        {
            BusController.PowerUp.Shield => "shield",
            BusController.PowerUp.Boost => "boost",
            BusController.PowerUp.Klaxon => "horn",
            _ => "plane",
        });
    }

    [Fact]
    public void Validating_before_any_spin_and_spinning_twice_do_nothing()
    {
        // This controller has no panel and has never spun, so validating it must leave the
        // multiplier off and the pending power-up at -1, meaning none.
        var roulette = new Node(Runtime, "Bare").AddComponent(new RouletteController());
        roulette.ValidateSpinChoice();
        Assert.False(GameState.s_isMultiplierOn);
        Assert.Equal(-1, PowerUpController.s_roulettePowerUpId);

        var spun = BuildPanel(SeedDrawing(2));
        // Half a second in, the spin is under way. No frame runs between reading the position and
        // the second SpinRoulette call, so any change would come from that call.
        Host.StepSeconds(0.5f);
        var x = spun.m_selector!.GetComponent<RectTransform>()!.AnchoredPosition;
        spun.SpinRoulette();
        Assert.Equal(x, spun.m_selector.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(2, spun.m_lastSelectedIndex);
    }

    /// <summary>
    /// 120 collected coins and 8 passengers worth 10 each make 200. The multiplier adds the same
    /// amount again, for 400; without it the share is a dash and the total stays at 200.
    /// </summary>
    [Theory]
    [InlineData(true, "+ 200", "400")]
    [InlineData(false, "-", "200")]
    public void The_coin_tally_shows_the_multipliers_share(bool multiplier, string share, string total)
    {
        RunHooks.OnGetPassengersDropped = () => 8;
        for (var i = 0; i < 120; i++)
        {
            GameState.AddCoinCollected();
        }

        if (multiplier)
        {
            GameState.EnableMultiplier();
        }

        var node = new Node(Runtime, "Coins");
        // The node is inactive while the panel receives its four texts, and activating it is what
        // makes the panel fill them in.
        node.SetActive(false);
        var texts = Enumerable.Range(0, 4).Select(i => new Node(Runtime, "T" + i, node).AddComponent<Text>()).ToArray();
        node.AddComponent(new CoinsPanel { m_collectedCoinsRef = texts[0], m_passengerCoinsRef = texts[1], m_multiplierRef = texts[2], m_totalCoinsRef = texts[3] });
        node.SetActive(true);

        Assert.Equal(new[] { "120", "+ 80", share, total }, texts.Select(t => t.Value));
    }
}
