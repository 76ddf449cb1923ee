using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The pop-up that offers the daily reward; its claim button calls <see cref="GetReward"/>.</summary>
public sealed class DailyRewardLayer : Component
{
    public void GetReward()
    {
        DailyReward.GetReward();
        Node.SetActive(false);
    }

    /// <summary>The close button: the reward stays waiting for the next start.</summary>
    public void Close() => Node.SetActive(false);
}

/// <summary>One day of the streak on the pop-up: its title, its coins, and a lock on days not reached yet.</summary>
public sealed class RewardTile : Component
{
    public int m_dayIndex;
    public Text? m_dayTextRef;
    public Text? m_valueTextRef;
    public Node? m_lockedPanelRef;

    protected override void OnEnabled()
    {
        if (m_dayTextRef != null)
        {
            m_dayTextRef.Value = string.Format(CultureInfo.InvariantCulture, Localization.GetString("DAYX"), m_dayIndex + 1);
        }

        if (m_valueTextRef != null)
        {
            m_valueTextRef.Value = DailyReward.DAILY_REWARDS[m_dayIndex].ToString(CultureInfo.InvariantCulture);
        }

        m_lockedPanelRef?.SetActive(m_dayIndex >= DailyReward.GetDayIndex());
    }
}
