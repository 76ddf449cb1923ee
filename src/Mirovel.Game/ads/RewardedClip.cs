using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The rewarded video of a desktop: the game's own trailer, drawn over everything, of what the player has
/// not unlocked yet (game modes, then bus skins), one card every few seconds, with a countdown and a close
/// button. It runs on real time, since game time is frozen behind the continue offer. Reaching the end is a
/// finished video; the close button (or the back key) a skipped one; the clip torn down with its scene a
/// failed one. <see cref="ClipVideoService"/> opens it.
/// </summary>
public sealed class RewardedClip : Component
{
    /// <summary>Seconds each card of the trailer stays on screen.</summary>
    public const float CARD_SECONDS = 3f;

    public float m_duration = ClipVideoService.CLIP_SECONDS;
    public Text? m_countdownRef;
    public Text? m_titleRef;
    public Text? m_captionRef;
    public Image? m_pictureRef;
    public Image? m_backgroundRef;
    public Button? m_closeButtonRef;
    private readonly List<TrailerCard> m_cards = new();
    private Action<VideoResult>? m_done;
    private double m_startedAt;
    private int m_shownSecond = -1;
    private int m_shownCard = -1;

    /// <summary>One card of the trailer: a title, a caption, a picture and a backdrop colour.</summary>
    public readonly record struct TrailerCard(string Title, string Caption, Sprite? Picture, Color Backdrop);

    /// <summary>The cards this clip shows, in order.</summary>
    public IReadOnlyList<TrailerCard> Cards => m_cards;

    /// <summary>Seconds left, as the countdown shows them.</summary>
    public int SecondsLeft => Math.Max(0, (int)MathF.Ceiling(m_duration - (float)(Time.RealTimeSinceStartup - m_startedAt)));

    /// <summary>Starts the clip; <paramref name="done"/> hears how it ended, once.</summary>
    internal void Play(IEnumerable<TrailerCard> cards, Action<VideoResult> done)
    {
        m_cards.Clear();
        m_cards.AddRange(cards);
        m_done = done;
        m_startedAt = Time.RealTimeSinceStartup;
        Refresh();
    }

    /// <summary>The close button: the player leaves before the end, so there is no reward.</summary>
    public void Close() => End(VideoResult.Skipped);

    protected override void OnFrame()
    {
        if (m_done == null)
        {
            return;
        }

        if (Time.RealTimeSinceStartup - m_startedAt >= m_duration)
        {
            End(VideoResult.Finished);
            return;
        }

        Refresh();
    }

    protected override void OnDestroyed() => End(VideoResult.Failed);

    private void Refresh()
    {
        var left = SecondsLeft;
        if (left != m_shownSecond && m_countdownRef != null)
        {
            m_shownSecond = left;
            m_countdownRef.Value = Localization.FormatInteger(left);
        }

        if (m_cards.Count == 0)
        {
            return;
        }

        var card = (int)((Time.RealTimeSinceStartup - m_startedAt) / CARD_SECONDS) % m_cards.Count;
        if (card == m_shownCard)
        {
            return;
        }

        m_shownCard = card;
        var shown = m_cards[card];
        if (m_titleRef != null)
        {
            m_titleRef.Value = shown.Title;
        }

        if (m_captionRef != null)
        {
            m_captionRef.Value = shown.Caption;
        }

        if (m_pictureRef != null)
        {
            m_pictureRef.Sprite = shown.Picture;
            m_pictureRef.Enabled = shown.Picture != null;
        }

        if (m_backgroundRef != null)
        {
            m_backgroundRef.Color = shown.Backdrop;
        }
    }

    private void End(VideoResult result)
    {
        var done = m_done;
        if (done == null)
        {
            return;
        }

        m_done = null;
        if (!IsDestroyed)
        {
            Destroy(Node);
        }

        done(result);
    }

    /// <summary>
    /// The trailer's cards: every game mode not unlocked at the player's level, then every skin not bought;
    /// a player who has everything sees the whole mode catalogue instead.
    /// </summary>
    public static List<TrailerCard> BuildTrailer()
    {
        var cards = new List<TrailerCard>();
        var level = FrontendSeams.GetCurrentLevel();
        var levelText = Localization.GetString("LEVEL_REQUIRED");
        foreach (var (mode, unlock, icon) in s_modes)
        {
            if (unlock > level)
            {
                cards.Add(new TrailerCard(ModeTitle(mode), levelText + unlock, MenuIcons.ModeIcon(icon), Backdrop(cards.Count)));
            }
        }

        foreach (var skin in CarRapide.s_skins)
        {
            if (!skin.m_isUnlocked)
            {
                var picture = skin.m_skin2D == null ? null : Sprite.Whole(skin.m_skin2D);
                cards.Add(new TrailerCard(skin.m_name, Localization.FormatInteger(skin.m_price), picture, Backdrop(cards.Count)));
            }
        }

        if (cards.Count == 0)
        {
            foreach (var (mode, _, icon) in s_modes)
            {
                cards.Add(new TrailerCard(ModeTitle(mode), Localization.GetString("MODE_DESC_" + mode.ToString().ToUpperInvariant()),
                    MenuIcons.ModeIcon(icon), Backdrop(cards.Count)));
            }
        }

        return cards;
    }

    private static string ModeTitle(Mode mode) => Localization.GetString("MODE_" + mode.ToString().ToUpperInvariant());

    private static Color Backdrop(int index) => s_backdrops[index % s_backdrops.Length];

    // The mode catalogue's unlock levels and icons, so the trailer does not need the mode screen to exist.
    private static readonly (Mode Mode, int Unlock, int Icon)[] s_modes =
    [
        (Mode.Turbo, 4, 3), (Mode.DailyRace, 7, 1), (Mode.Pixel, 10, 5), (Mode.Retro, 15, 6), (Mode.Hardcore, 20, 4),
        (Mode.ByNight, 25, 2),
    ];

    private static readonly Color[] s_backdrops =
    [
        Color.FromHex(0x1FA58E), Color.FromHex(0xE8553A), Color.FromHex(0x2D5FD3), Color.FromHex(0xF2A516), Color.FromHex(0x7A3FB8),
    ];

    /// <summary>Builds the clip's full-window layer in the running scene, drawn over every other interface.</summary>
    internal static RewardedClip Open(Runtime runtime, float seconds)
    {
        var root = new Node(runtime, "RewardedVideo");
        root.AddComponent(new Canvas { SortOrder = 10000 });
        root.AddComponent<RectTransform>().FillParent();
        var back = root.AddComponent<Image>();
        back.Color = Color.FromHex(0x10131C);
        var centre = new Vector2(0.5f, 0.5f);
        var backdrop = UiBuild.Panel(root, "Backdrop", centre, new Vector2(0f, 10f), new Vector2(1100f, 560f), s_backdrops[0]);
        backdrop.RaycastTarget = false;
        var picture = UiBuild.Panel(root, "Picture", centre, new Vector2(0f, 60f), new Vector2(300f, 300f), Color.White);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        var title = UiBuild.Label(root, "Title", centre, new Vector2(0f, -140f), new Vector2(1000f, 80f), "", 60, Color.White);
        var caption = UiBuild.Label(root, "Caption", centre, new Vector2(0f, -210f), new Vector2(1000f, 50f), "", 30, Color.White);
        caption.Wrap = true;
        var topRight = new Vector2(1f, 1f);
        var countdown = UiBuild.Label(root, "Countdown", topRight, new Vector2(-130f, -20f), new Vector2(90f, 70f), "", 44, Color.White);
        var close = UiBuild.Button(root, "Close", topRight, new Vector2(-20f, -20f), new Vector2(90f, 70f), Color.FromHex(0x22283A), "X", 44);
        close.Node.AddComponent<BackButton>();
        var clip = root.AddComponent(new RewardedClip
        {
            m_duration = seconds,
            m_countdownRef = countdown,
            m_titleRef = title,
            m_captionRef = caption,
            m_pictureRef = picture,
            m_backgroundRef = backdrop,
            m_closeButtonRef = close,
        });
        close.OnClick.AddPersistentListener(clip.Close);
        return clip;
    }
}
