using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The roulette of the loading screen, as scene data: five cards in a row (shield, boost, horn wave, the coin
/// multiplier, plane: each card at its own index, pictured by the slot icon of the power-up it gives) and the
/// selector frame behind them. The spin starts as the panel is created (its roulette-kind video button); the
/// play button validates the drawn card, once the run's state is reset.
/// </summary>
internal static class RoulettePanel
{
    public const float CARD_SIZE = 120f;
    public const float CARD_GAP = 150f;

    public static RouletteController Build(Node parent, Vector2 position, Button play)
    {
        var panel = UiBuild.Rect(parent, "Roulette", new Vector2(0.5f, 0.5f), position, new Vector2(CARD_GAP * 5f, CARD_SIZE + 40f));
        var selector = UiBuild.Panel(panel, "Selector", new Vector2(0.5f, 0.5f), new Vector2(-2f * CARD_GAP, 0f),
            new Vector2(CARD_SIZE + 24f, CARD_SIZE + 24f), Color.FromHex(0xFFC928));
        selector.RaycastTarget = false;
        var cards = new Node?[RouletteController.CARD_SLOTS.Length];
        for (var id = 0; id < cards.Length; id++)
        {
            var card = UiBuild.Panel(panel, "Card" + id, new Vector2(0.5f, 0.5f), new Vector2((id - 2) * CARD_GAP, 0f),
                new Vector2(CARD_SIZE, CARD_SIZE), Color.FromHex(0x22283A));
            card.RaycastTarget = false;
            var slot = RouletteController.CARD_SLOTS[id];
            if (slot >= 0)
            {
                var picture = UiBuild.Panel(card.Node, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CARD_SIZE - 16f, CARD_SIZE - 16f), Color.White);
                picture.Sprite = PowerUpIcons.Sprite(slot);
                picture.PreserveAspect = true;
                picture.RaycastTarget = false;
            }
            else
            {
                UiBuild.Label(card.Node, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CARD_SIZE, CARD_SIZE), "x2", 56, Color.FromHex(0xFFC928));
            }

            cards[id] = card.Node;
        }

        var roulette = panel.AddComponent(new RouletteController { m_cardsList = cards, m_selector = selector.Node });
        // The roulette kind of video button: never shown, it starts the spin as the panel comes up.
        var starter = UiBuild.Button(panel, "RouletteVideo", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(10f, 10f), Color.Clear, "", 10);
        starter.Node.AddComponent(new VideoAd { m_adReason = VideoAd.AdReason.Roulette, m_launchAddButtonRef = starter });
        play.OnClick.AddPersistentListener(roulette.ValidateSpinChoice);
        return roulette;
    }
}
