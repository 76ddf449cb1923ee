using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Something the bus picks up by driving through it. It returns to its place each time its chunk is shown
/// again, and rises to meet the bus while the bus flies.
/// </summary>
public class CollectibleController : Component
{
    internal Vector3 m_initialPosition;
    protected float m_zOffset;
    protected bool m_distroyable = true;

    public bool Distroyable => m_distroyable;

    protected override void OnCreated() => m_initialPosition = Node.LocalPosition;

    /// <summary>The last flight moved it up to the bus; it goes back to its height once the bus has landed.</summary>
    private bool m_liftedByFlight;

    protected override void OnEnabled()
    {
        Node.LocalPosition = m_initialPosition;
        m_liftedByFlight = false;
    }

    public virtual void OnCollect(Node bus)
    {
    }

    protected override void OnFrame() => FollowFlight();

    protected void FollowFlight()
    {
        var bus = BusController.s_instance;
        if (bus.IsAlive() && bus!.m_flightPhase != BusController.FlightPhase.Idle)
        {
            var p = Node.Position;
            p.Y = bus.Node.Position.Y + m_zOffset;
            Node.Position = p;
            m_liftedByFlight = true;
        }
        else if (m_liftedByFlight)
        {
            var p = Node.LocalPosition;
            p.Y = m_initialPosition.Y;
            Node.LocalPosition = p;
            m_liftedByFlight = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GameTags.Player)
        {
            return;
        }

        OnCollect(other.Node);
        if (m_distroyable)
        {
            Destroy(Node);
        }
        else
        {
            Node.SetActive(false);
        }
    }
}

/// <summary>A collectible that turns about its vertical axis.</summary>
public class SpinningCollectible : CollectibleController
{
    public const float m_rotationSpeed = 100f;

    protected override void OnFrame()
    {
        Node.Rotate(new Vector3(0f, -m_rotationSpeed * Time.FrameDeltaTime, 0f));
        FollowFlight();
    }
}

/// <summary>A coin: one more coin for the run. Coins sit on layer 8, where the magnet looks for them.</summary>
public sealed class CoinController : SpinningCollectible
{
    public const int s_coinLayer = 256;

    public CoinController()
    {
        m_distroyable = false;
    }

    public override void OnCollect(Node bus)
    {
        SoundPlayer.PlaySound("coin");
        GameState.AddCoinCollected();
    }
}

/// <summary>A repair kit: gives back 20 life; absent where repairs are not allowed.</summary>
public sealed class RepairController : SpinningCollectible
{
    public const int m_restoreLife = 20;

    protected override void OnFirstFrame()
    {
        if (!GameState.CanRepair())
        {
            Destroy(Node);
        }

        m_zOffset = -0.11f;
    }

    public override void OnCollect(Node bus)
    {
        // Taken at 0 life (the offer open, or the dead bus coasting), it restores nothing: only a continue
        // brings an emptied bus back.
        if (GameState.IsGameOver())
        {
            return;
        }

        SoundPlayer.PlaySound("repair");
        GameState.RestoreBusLife(m_restoreLife);
        BusController.s_instance?.UpdateSmokeEmiter();
    }
}

/// <summary>The power-up pick-up: starts the slot spin of the power-up button; absent where power-ups are not allowed.</summary>
public sealed class PowerUpCollisionHandler : CollectibleController
{
    protected override void OnFirstFrame()
    {
        if (!GameState.CanUsePowerUps())
        {
            Destroy(Node);
        }
    }

    public override void OnCollect(Node bus) => PowerUpController.s_instance?.CollectedPowerUp();
}

/// <summary>Shows one of the four letter materials (V, O, L, X) on its node's renderer.</summary>
public sealed class BonusChar : Component
{
    public Material[] m_charsMaterials = new Material[4];

    public void SetChar(char character)
    {
        var index = character switch
        {
            'V' => 0,
            'O' => 1,
            'L' => 2,
            'X' => 3,
            _ => -1,
        };
        if (index < 0 || index >= m_charsMaterials.Length)
        {
            return;
        }

        var renderer = Node.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.SharedMaterial = m_charsMaterials[index];
        }
    }
}

/// <summary>
/// A bonus letter of the word VOLOX. Letters show at most once every 10 to 49 chunks, each shows a letter
/// still missing, and the whole word starts a flight.
/// </summary>
public sealed class LetterController : CollectibleController
{
    public static readonly char[] s_voloxLetters = ['V', 'O', 'L', 'O', 'X'];
    public static readonly List<char> s_remainingLetters = new();
    // Room for every letter of the chunk pool's layouts: a letter first switched on mid-run registers here.
    public static readonly List<LetterController> s_instances = new(LETTER_ROOM);
    public static int s_nextChunkMinimumChunckId;
    public const int MIN_CHUNCKS_BETWEEN_LETTER = 10;
    public const int MAX_CHUNCKS_BETWEEN_LETTER = 50;
    internal char m_letter = '?';
    private bool m_registered;

    public char Letter => m_letter;

    /// <summary>Called when the road of a new run is created.</summary>
    public static void Init()
    {
        s_remainingLetters.Clear();
        s_instances.Clear();
        s_remainingLetters.AddRange(s_voloxLetters);
        s_nextChunkMinimumChunckId = DailyRace.RandomRange(MIN_CHUNCKS_BETWEEN_LETTER, MAX_CHUNCKS_BETWEEN_LETTER);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var n = RoadGenerator.s_totalChunksAdded;
        if (n < s_nextChunkMinimumChunckId)
        {
            Node.SetActive(false);
            return;
        }

        s_nextChunkMinimumChunckId = n + DailyRace.RandomRange(MIN_CHUNCKS_BETWEEN_LETTER, MAX_CHUNCKS_BETWEEN_LETTER);
    }

    protected override void OnFirstFrame()
    {
        m_distroyable = false;
        m_zOffset = 0.3f;
        if (s_remainingLetters.Count == 0)
        {
            s_remainingLetters.AddRange(s_voloxLetters);
        }

        if (!m_registered)
        {
            m_registered = true;
            s_instances.Add(this);
        }

        ChooseLetter();
    }

    internal void ChooseLetter()
    {
        if (s_remainingLetters.Contains(m_letter))
        {
            return;
        }

        if (s_remainingLetters.Count == 0)
        {
            return;
        }

        m_letter = s_remainingLetters[Runtime.Random.Range(0, s_remainingLetters.Count)];
        Node.GetComponent<BonusChar>()?.SetChar(m_letter);
    }

    public override void OnCollect(Node bus)
    {
        if (GameState.IsGameOver())
        {
            return;
        }

        SoundPlayer.PlaySound("repair");
        s_remainingLetters.Remove(m_letter);
        var hud = Runtime.FindWithTag(GameTags.VoloxLettersUI);
        if (s_remainingLetters.Count == 0)
        {
            BWDebug.LogWarning("VOLOX completed");
            Achievements.ReportAchievement("to_the_moon");
            hud?.SendMessage(MessageNames.ShowCompleted);
            BusController.s_instance?.StartFlight();
            s_remainingLetters.AddRange(s_voloxLetters);
            foreach (var letter in Snapshot())
            {
                letter.Node.SetActive(false);
            }

            s_snapshot.Clear();
            return;
        }

        foreach (var letter in Snapshot())
        {
            letter.ChooseLetter();
            hud?.SendMessage(MessageNames.ShowProgress);
        }

        s_snapshot.Clear();
    }

    // The letters as they stood at the pick-up (what they do may change the list), in a list kept for it rather
    // than a new array each time; emptied after use, so it holds nothing between pick-ups.
    internal static readonly List<LetterController> s_snapshot = new(LETTER_ROOM);

    private const int LETTER_ROOM = 128;

    private static List<LetterController> Snapshot()
    {
        s_snapshot.Clear();
        s_snapshot.AddRange(s_instances);
        return s_snapshot;
    }

    protected override void OnDestroyed() => s_instances.Remove(this);
}
