using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The settings' player row: the current player's name, which the player edits in place (Enter keeps it,
/// Escape gives up; a blank name or one another player here has is refused, the message line says why), and
/// the players of this computer in a list over the screen, where a click makes one the current player and
/// "new player" adds one ("Player N") and lets them type their name at once. Only the machine's own social service has
/// players to switch; with another the row shows the signed-in name alone.
/// </summary>
public sealed class ProfileSettingsController : Component
{
    public InputField? m_nameField;
    public Button? m_switchButton;
    public Text? m_message;

    /// <summary>The list of players, over the whole screen while open.</summary>
    public Node? m_playersPanel;
    public Button[] m_playerButtons = [];
    public Text[] m_playerLabels = [];
    public Button? m_previousPage;
    public Button? m_nextPage;
    public Color m_currentColor = Color.FromHex(0xFFC928);
    public Color m_otherColor = Color.FromHex(0x34405A);

    private int m_page;

    private static LocalSocialService? Local => Services.Social as LocalSocialService;

    /// <summary>The players shown by the list now, in its order (for tests and the window).</summary>
    public IReadOnlyList<string> ListedPlayers { get; private set; } = [];

    protected override void OnFirstFrame()
    {
        if (m_nameField != null)
        {
            m_nameField.CharacterLimit = LocalSocialService.MAX_NAME_LENGTH;
            m_nameField.Validate = IsFreeName;
        }
    }

    protected override void OnEnabled()
    {
        ClosePlayers();
        ShowName();
    }

    /// <summary>The name field confirmed a name (trimmed, not blank, free).</summary>
    public void Rename(string name)
    {
        if (Local is not { } local)
        {
            return;
        }

        Say(local.RenameLocalUser(name) ? Format("NAME_SAVED", local.ProfileName) : Localization.GetString("NAME_NOT_SAVED"));
        ShowName();
        // The rival line and the boards show names: fetched again with the new one.
        LBManager.RefreshLeaderBoards(0);
    }

    /// <summary>Enter found the name blank.</summary>
    public void RefuseEmptyName() => Say(Localization.GetString("NAME_EMPTY"));

    public void OpenPlayers()
    {
        if (Local is not { } local)
        {
            return;
        }

        var current = IndexOfCurrent(local.Profiles, local);
        m_page = Math.Max(0, current) / Math.Max(1, m_playerButtons.Length);
        m_playersPanel?.SetActive(true);
        ShowPlayers();
    }

    public void ClosePlayers() => m_playersPanel?.SetActive(false);

    /// <summary>A player of the list was clicked: they play from now on.</summary>
    public void ChoosePlayer(int slot)
    {
        if (Local is not { } local || slot >= ListedPlayers.Count)
        {
            return;
        }

        ProfileSwitcher.SwitchTo(local, ListedPlayers[slot]);
        ClosePlayers();
        ShowName();
        Say(Format("PLAYER_NOW", local.ProfileName));
    }

    /// <summary>Adds a player, makes them current and lets them type their name at once.</summary>
    public void NewPlayer()
    {
        if (Local is not { } local)
        {
            return;
        }

        ProfileSwitcher.SwitchTo(local, ProfileSwitcher.NewPlayerName(local));
        ClosePlayers();
        ShowName();
        Say(Format("PLAYER_NOW", local.ProfileName));
        // Typed from scratch; Escape keeps the name given.
        m_nameField?.BeginEdit(empty: true);
    }

    public void NextPage() => Page(1);

    public void PreviousPage() => Page(-1);

    private void Page(int by)
    {
        m_page += by;
        ShowPlayers();
    }

    private bool IsFreeName(string name)
    {
        if (Local is { } local && local.IsNameTaken(name))
        {
            Say(Format("NAME_TAKEN", LocalSocialService.CleanName(name)));
            return false;
        }

        return true;
    }

    private void ShowName()
    {
        var local = Local;
        if (m_nameField != null)
        {
            m_nameField.Value = local?.ProfileName ?? Services.Social.LocalUserName;
            m_nameField.Interactable = local != null;
        }

        m_switchButton?.Node.SetActive(local != null);
    }

    private void ShowPlayers()
    {
        if (Local is not { } local)
        {
            return;
        }

        var profiles = local.Profiles;
        var size = Math.Max(1, m_playerButtons.Length);
        var pages = (profiles.Count + size - 1) / size;
        m_page = Math.Clamp(m_page, 0, Math.Max(0, pages - 1));
        var listed = new List<string>();
        for (var i = 0; i < m_playerButtons.Length; i++)
        {
            var index = m_page * size + i;
            var shown = index < profiles.Count;
            m_playerButtons[i].Node.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var name = profiles[index].UserName;
            listed.Add(name);
            m_playerLabels[i].Value = name;
            if (m_playerButtons[i].Node.GetComponent<Image>() is { } image)
            {
                image.Color = name == local.ProfileName ? m_currentColor : m_otherColor;
            }

            m_playerLabels[i].Color = name == local.ProfileName ? Color.FromHex(0x22283A) : Color.White;
        }

        ListedPlayers = listed;
        m_previousPage?.Node.SetActive(m_page > 0);
        m_nextPage?.Node.SetActive(m_page < pages - 1);
    }

    private static int IndexOfCurrent(IReadOnlyList<IUserProfile> profiles, LocalSocialService local)
    {
        for (var i = 0; i < profiles.Count; i++)
        {
            if (profiles[i].UserName == local.ProfileName)
            {
                return i;
            }
        }

        return -1;
    }

    private static string Format(string key, string name) => string.Format(CultureInfo.InvariantCulture, Localization.GetString(key), name);

    private void Say(string message)
    {
        if (m_message != null)
        {
            m_message.Value = message;
        }
    }
}
