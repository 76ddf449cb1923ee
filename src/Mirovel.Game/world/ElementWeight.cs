using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The weight of one decor alternative in its group's weighted choice.</summary>
public sealed class ElementWeight : Component
{
    public int m_weight = 1;
}
