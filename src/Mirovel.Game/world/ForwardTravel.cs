using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Moves its node along +z at a constant speed in game time (a camera rig that drives the road by itself).</summary>
public sealed class ForwardTravel : Component
{
    /// <summary>World units per second.</summary>
    public float m_speed = 11f;

    protected override void OnFrame() => Node.Position += new Vector3(0f, 0f, m_speed * Time.DeltaTime);
}
