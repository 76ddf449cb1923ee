using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>One mode of the catalogue, and one place on the carousel ring once the ring is built.</summary>
public sealed class GameMode
{
    public string m_modeName;
    public int m_unlockLevel;
    public GameMode? _next;
    public GameMode? _prev;
    public Mode m_mode;
    public int m_iconId;
    public string m_description;

    /// <summary>The description is looked up now, in the language active at this moment.</summary>
    public GameMode(string gameModeName, Mode mode, int unlockLevel, int iconId)
    {
        m_modeName = gameModeName;
        m_mode = mode;
        m_unlockLevel = unlockLevel;
        m_iconId = iconId;
        m_description = Localization.GetString(DescriptionKey);
    }

    /// <summary>The text key of the mode's description.</summary>
    public string DescriptionKey => "MODE_DESC_" + m_mode.ToString().ToUpperInvariant();

    /// <summary>A copy without ring links.</summary>
    public GameMode(GameMode other)
    {
        m_modeName = other.m_modeName;
        m_mode = other.m_mode;
        m_unlockLevel = other.m_unlockLevel;
        m_iconId = other.m_iconId;
        m_description = other.m_description;
    }

    /// <summary>Nothing is stored for an unlock: a lower level (a progression reset) locks the mode again.</summary>
    public bool IsUnlocked() => FrontendSeams.GetCurrentLevel() >= m_unlockLevel;
}

/// <summary>
/// The mode-selection screen: a carousel of three frames over a ring of the seven modes. The select button
/// sets the next run's mode and opens the garage; a locked mode says which level it needs.
/// </summary>
public sealed class GameModeController : Component
{
    public Button? m_selectButton;
    public ModeFrameController?[] m_frames = new ModeFrameController?[3];
    public Sprite?[] m_modeIcons = [];
    public Text? m_textref;
    public Node? m_modeSelectionPanel;
    public Node? m_garageScreenPanel;
    public GameMode? m_currentModePtr;
    public static readonly List<GameMode> s_modesList = new();
    public static GameModeController? s_instance;
    public static int s_selectedMode;
    private int m_shownVersion;

    protected override void OnCreated() => s_instance = this;

    // The catalogue outlives a change of language; what the carousel shows follows it.
    protected override void OnFrame()
    {
        if (m_shownVersion != Localization.TextVersion)
        {
            ApplyChanges();
        }
    }

    protected override void OnFirstFrame()
    {
        if (s_modesList.Count == 0)
        {
            s_modesList.Add(new GameMode(nameof(Mode.Classic), Mode.Classic, 0, 0));
            s_modesList.Add(new GameMode(nameof(Mode.Turbo), Mode.Turbo, 4, 3));
            s_modesList.Add(new GameMode(nameof(Mode.DailyRace), Mode.DailyRace, 7, 1));
            s_modesList.Add(new GameMode(nameof(Mode.Pixel), Mode.Pixel, 10, 5));
            s_modesList.Add(new GameMode(nameof(Mode.Retro), Mode.Retro, 15, 6));
            s_modesList.Add(new GameMode(nameof(Mode.Hardcore), Mode.Hardcore, 20, 4));
            s_modesList.Add(new GameMode(nameof(Mode.ByNight), Mode.ByNight, 25, 2));
        }

        PopulateGameModesList();
        if (s_selectedMode != 0)
        {
            var p = s_selectedMode;
            s_selectedMode = 0;
            for (var i = 0; i < p; i++)
            {
                CycleNext();
            }
        }
    }

    /// <summary>A fresh ring of copies, so the catalogue records themselves are never linked.</summary>
    public void PopulateGameModesList()
    {
        GameMode? first = null;
        GameMode? last = null;
        foreach (var record in s_modesList)
        {
            var copy = new GameMode(record);
            if (last == null)
            {
                first = copy;
            }
            else
            {
                last._next = copy;
                copy._prev = last;
            }

            last = copy;
        }

        if (first != null)
        {
            last!._next = first;
            first._prev = last;
        }

        m_currentModePtr = first;
        ApplyChanges();
    }

    public void CycleNext()
    {
        SoundPlayer.PlaySound("coin");
        s_selectedMode = (s_selectedMode + 1) % s_modesList.Count;
        m_currentModePtr = m_currentModePtr?._next;
        ApplyChanges();
    }

    public void CyclePrevious()
    {
        SoundPlayer.PlaySound("coin");
        s_selectedMode = (s_selectedMode - 1 + s_modesList.Count) % s_modesList.Count;
        m_currentModePtr = m_currentModePtr?._prev;
        ApplyChanges();
    }

    public void ApplyChanges()
    {
        var current = m_currentModePtr;
        m_shownVersion = Localization.TextVersion;
        if (current == null)
        {
            return;
        }

        m_frames[1]?.RenderMode(current);
        m_frames[0]?.RenderMode(current._prev!);
        m_frames[2]?.RenderMode(current._next!);
        var unlocked = current.IsUnlocked();
        if (m_selectButton != null)
        {
            m_selectButton.Interactable = unlocked;
        }

        if (m_textref != null)
        {
            m_textref.Value = unlocked
                // Looked up again, not the record's copy: the catalogue outlives a change of language.
                ? Localization.GetString(current.DescriptionKey)
                : Localization.GetString("LEVEL_REQUIRED") + current.m_unlockLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnModeSelection()
    {
        if (m_currentModePtr == null || !m_currentModePtr.IsUnlocked())
        {
            return;
        }

        GameState.SetGameMode(m_currentModePtr.m_mode);
        FrontendSeams.RefreshLeaderBoards(0);
        if (UIController.instance is { } ui)
        {
            if (m_modeSelectionPanel != null)
            {
                ui.FlipPanel(m_modeSelectionPanel);
            }

            if (m_garageScreenPanel != null)
            {
                ui.FlipPanel(m_garageScreenPanel);
            }
        }
    }

    /// <summary>The first catalogue record that unlocks at exactly this level; null for none or before the catalogue is built.</summary>
    public static GameMode? GetUnlockedMode(int level)
    {
        foreach (var record in s_modesList)
        {
            if (record.m_unlockLevel == level)
            {
                return record;
            }
        }

        return null;
    }

    /// <summary>A mode's icon from the registered screen's list; null before a mode screen has started.</summary>
    public static Sprite? IconOf(GameMode mode)
    {
        var icons = s_instance?.m_modeIcons;
        return icons != null && mode.m_iconId >= 0 && mode.m_iconId < icons.Length ? icons[mode.m_iconId] : null;
    }

    internal static void ResetStatics()
    {
        s_modesList.Clear();
        s_instance = null;
        s_selectedMode = 0;
    }
}

/// <summary>One frame of the carousel: the mode's name, its icon and a padlock while it is locked.</summary>
public sealed class ModeFrameController : Component
{
    public Text? m_title;
    public Image? m_imageRef;
    public Image? m_imageLockRef;

    public void RenderMode(GameMode mode)
    {
        if (m_title != null)
        {
            m_title.Value = Localization.GetString("MODE_" + mode.m_modeName.ToUpperInvariant());
        }

        if (m_imageRef != null)
        {
            m_imageRef.Sprite = GameModeController.IconOf(mode);
        }

        m_imageLockRef?.Node.SetActive(!mode.IsUnlocked());
    }
}
