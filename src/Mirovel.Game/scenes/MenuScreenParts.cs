using Mirovel.Engine;

namespace Mirovel.Game;

// The garage and the turning bus of the home screen, built by their own builders into the menu's panels.
public static partial class MenuScreens
{
    static partial void BuildGarage(Node panel) => GarageScreen.Build(panel);

    static partial void BuildHomeBusPreview(Node slot) => BusPreviewBuilder.Build(slot, followSelection: true);
}
