using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Paints a catalogue skin on the bus body of its node.</summary>
public sealed class Carskin : Component
{
    protected override void OnCreated() => setSkin(PlayerProfile.GetSkinId());

    /// <summary>Puts the skin's body texture on this body's own copy of its material.</summary>
    public void setSkin(int _id)
    {
        // A body may come up before the menu's start-up built the catalogue.
        CarRapide.InitSkins();
        var body = GetComponent<MeshRenderer>();
        if (body != null)
        {
            body.Material.MainTexture = CarRapide.s_skins[_id].m_skin;
        }
    }
}
