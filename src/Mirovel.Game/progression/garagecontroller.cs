using Mirovel.Engine;

namespace Mirovel.Game;

// The class keeps its all-lower-case name: other code and the scenes know it by that name.
#pragma warning disable CS8981

/// <summary>The garage screen's controller; owns the skin selection that runs read.</summary>
public partial class garagecontroller : Component
#pragma warning restore CS8981
{
    /// <summary>The garage that refreshes when coins or upgrades change; null while none is up.</summary>
    public static garagecontroller? s_instancecontrollergarage;

    /// <summary>The catalogue entry of the player profile's selected skin id.</summary>
    public static CarRapide GetSelectedCarRapide()
    {
        // A run scene opened without the menu has not built the catalogue yet.
        CarRapide.InitSkins();
        return CarRapide.s_skins[PlayerProfile.GetSkinId()];
    }
}
