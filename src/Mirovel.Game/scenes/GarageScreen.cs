using System.Numerics;
using Mirovel.Engine;
using static Mirovel.Game.ScreenPalette;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The garage screen, built into the menu's garage panel (whose frame holds the back and start buttons): the
/// turning 3D bus with its name and the arrows, the buy panel of a skin not owned, the coins, and one upgrade
/// panel per track. Laid out in canvas units for a window from 4:3 to wide: the bus on the left half, the
/// panels on the right, both above the frame's bottom buttons.
/// </summary>
public static class GarageScreen
{
    public const int MARKS_PER_BAR = 10;

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static garagecontroller Build(Node panel)
    {
        UiBuild.Label(panel, "Title", TopLeft, new Vector2(32f, -20f), new Vector2(420f, 64f), "GARAGE", 48, Gold, TextAnchor.MiddleLeft, localize: true);
        var coins = CoinsCounter(panel, TopRight, new Vector2(-28f, -22f));

        // The bus and its name, on the left half.
        var stage = UiBuild.Rect(panel, "Stage", TopLeft, new Vector2(24f, -96f), new Vector2(520f, 470f));
        var slot = UiBuild.Rect(stage, "BusSlot", TopLeft, new Vector2(60f, 0f), new Vector2(400f, 250f));
        var preview = BusPreviewBuilder.Build(slot, followSelection: false);
        var previous = ArrowButton(stage, "Previous", new Vector2(0f, -93f), MenuSprites.ArrowLeft);
        var next = ArrowButton(stage, "Next", new Vector2(456f, -93f), MenuSprites.ArrowRight);
        var name = UiBuild.Label(stage, "SkinName", TopLeft, new Vector2(0f, -256f), new Vector2(520f, 54f), "", 40, Ink);
        var lockIcon = UiBuild.Panel(stage, "Lock", TopLeft, new Vector2(66f, -6f), new Vector2(56f, 56f), Ink);
        lockIcon.Sprite = MenuSprites.Lock;
        lockIcon.RaycastTarget = false;

        var buyPanel = UiBuild.Rect(stage, "BuyPanel", TopLeft, new Vector2(60f, -318f), new Vector2(400f, 76f));
        var priceIcon = UiBuild.Panel(buyPanel, "CoinIcon", BottomLeft, new Vector2(0f, 14f), new Vector2(48f, 48f), Ink);
        priceIcon.Sprite = MenuSprites.Coin;
        priceIcon.RaycastTarget = false;
        var price = UiBuild.Label(buyPanel, "Price", BottomLeft, new Vector2(56f, 0f), new Vector2(160f, 76f), "", 36, Gold, TextAnchor.MiddleLeft);
        var buy = UiBuild.Button(buyPanel, "BuySkin", new Vector2(1f, 0f), Vector2.Zero, new Vector2(190f, 76f), Teal, "BUY", 34, localize: true);
        var lockText = UiBuild.Label(stage, "LevelRequired", TopLeft, new Vector2(0f, -400f), new Vector2(520f, 40f), "", 26, Coral);

        var particles = new Node(panel.Runtime, "PurchaseParticles", preview.m_root) { LocalPosition = new Vector3(0f, 1.2f, 0f) }.AddComponent(new ParticleEmitter
        {
            Emitting = false, StartColor = Gold, EmissionRate = 80f, Lifetime = 0.9f, StartSize = 0.3f,
        });

        var garage = panel.AddComponent(new garagecontroller
        {
            m_goButtonRef = panel.FindChild("Start")?.GetComponent<Button>(),
            m_carNameRef = name,
            m_buyPanelRef = buyPanel,
            m_buySkinButtonRef = buy,
            m_priceTextRef = price,
            m_lockIcon = lockIcon,
            m_lockText = lockText,
            m_bus = preview.m_root,
            m_busAnimator = preview.m_root?.GetComponentInChildren<Animator>(true),
            m_purchaseParticules = particles,
            m_coinsTextRef = coins,
        });
        buy.OnClick.AddPersistentListener(garage.unlock);
        previous.OnClick.AddPersistentListener(garage.Previous);
        next.OnClick.AddPersistentListener(garage.Next);

        // The three tracks, on the right.
        var tracks = new[]
        {
            (PersistentGarage.UpgradeType.Resistance, "STRENGTH"),
            (PersistentGarage.UpgradeType.Luck, "LUCK"),
            (PersistentGarage.UpgradeType.Steering, "STEERING"),
        };
        for (var i = 0; i < tracks.Length; i++)
        {
            UpgradePanel(panel, tracks[i].Item1, tracks[i].Item2, new Vector2(-24f, -96f - i * 158f));
        }

        // The screen flow holds the mark pictures; the garage is what needs them.
        if (UIController.instance is { } ui)
        {
            ui.m_barDisplaySprites = MenuSprites.BarMarks;
        }

        return garage;
    }

    /// <summary>The coins the player owns, with the coin picture; the garage rewrites it when coins change.</summary>
    public static Text CoinsCounter(Node parent, Vector2 corner, Vector2 position)
    {
        var back = UiBuild.Panel(parent, "Coins", corner, position, new Vector2(250f, 60f), PanelBack);
        back.RaycastTarget = false;
        var icon = UiBuild.Panel(back.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(44f, 44f), Ink);
        icon.Sprite = MenuSprites.Coin;
        icon.RaycastTarget = false;
        var text = UiBuild.Label(back.Node, "Amount", new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(180f, 60f), "0", 34, Gold, TextAnchor.MiddleRight);
        text.Node.AddComponent<ShowTotalCoins>();
        return text;
    }

    private static Button ArrowButton(Node parent, string name, Vector2 position, Sprite arrow)
    {
        var image = UiBuild.Panel(parent, name, TopLeft, position, new Vector2(64f, 64f), Ink);
        image.Sprite = arrow;
        return image.Node.AddComponent<Button>();
    }

    /// <summary>
    /// One track's panel: name, "LVL n", the marks, and the buy button whose first child pulses and whose
    /// second child shows the price; the track-full marker is the last child of the button's parent.
    /// </summary>
    private static UpgradePanelDisplayController UpgradePanel(Node parent, PersistentGarage.UpgradeType type, string titleKey, Vector2 position)
    {
        var back = UiBuild.Panel(parent, "Upgrade" + type, TopRight, position, new Vector2(420f, 146f), PanelBack);
        back.RaycastTarget = false;
        var node = back.Node;
        UiBuild.Label(node, "Title", TopLeft, new Vector2(18f, -8f), new Vector2(250f, 44f), titleKey, 32, Ink, TextAnchor.MiddleLeft, localize: true);
        var level = UiBuild.Label(node, "Level", TopLeft, new Vector2(18f, -52f), new Vector2(200f, 34f), "", 26, Gold, TextAnchor.MiddleLeft);

        var holder = UiBuild.Rect(node, "BuyHolder", TopRight, new Vector2(-16f, -14f), new Vector2(136f, 70f));
        var buyBack = UiBuild.Panel(holder, "BuyButton", Centre, Vector2.Zero, new Vector2(136f, 70f), Teal);
        var button = buyBack.Node.AddComponent<Button>();
        buyBack.Node.AddComponent(new Animator { Controller = BuyButtonStates });
        var pulse = UiBuild.Panel(buyBack.Node, "Coin", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(36f, 36f), Ink);
        pulse.Sprite = MenuSprites.Coin;
        pulse.RaycastTarget = false;
        pulse.Node.AddComponent(new Animator { Controller = PulseStates });
        UiBuild.Label(buyBack.Node, "Price", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(88f, 70f), "", 28, Ink, TextAnchor.MiddleRight);
        var full = UiBuild.Label(holder, "TrackFull", Centre, Vector2.Zero, new Vector2(136f, 70f), "MAX", 34, Gold, localize: true);
        full.Node.SetActive(false);

        var marks = UiBuild.Rect(node, "Marks", BottomLeft, new Vector2(18f, 16f), new Vector2(384f, 34f));
        for (var i = 0; i < MARKS_PER_BAR; i++)
        {
            UiBuild.Panel(marks, "Mark" + i, BottomLeft, new Vector2(i * 38.4f, 0f), new Vector2(34f, 34f), Ink).RaycastTarget = false;
        }

        var bar = marks.AddComponent<UpgradeBarDisplayController>();
        var controller = node.AddComponent(new UpgradePanelDisplayController
        {
            m_buyUpgradeButonRef = button,
            m_barLevelDisplayRef = bar,
            m_LevelStringDisplay = level,
            m_UpgradePanelType = type,
        });
        button.OnClick.AddPersistentListener(controller.PurchaseUpgrade);
        return controller;
    }

    /// <summary>The upgrade button's look: full colour while usable, greyed otherwise.</summary>
    private static AnimatorController BuyButtonStates => field ??= new AnimatorController
    {
        DefaultState = "Available",
        States =
        {
            new AnimationState { Name = "Available", Pose = (n, _) => Tint(n, Teal) },
            new AnimationState { Name = "NotAvailable", Pose = (n, _) => Tint(n, new Color(0.4f, 0.42f, 0.46f)) },
        },
    };

    /// <summary>The attention pulse of the coin on a usable upgrade button.</summary>
    private static AnimatorController PulseStates => field ??= new AnimatorController
    {
        DefaultState = "Pulse",
        States =
        {
            new AnimationState
            {
                Name = "Pulse", Duration = 1.1f, Loop = true,
                Pose = (n, t) => n.LocalScale = new Vector3(1f + 0.12f * MathF.Sin(t * MathF.Tau)),
            },
        },
    };

    private static void Tint(Node node, Color color)
    {
        if (node.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }
}
