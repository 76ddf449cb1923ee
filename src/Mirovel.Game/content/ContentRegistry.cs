using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// Puts every texture and sprite the game loads by path into the resource registry. Each entry is a factory,
/// so nothing is painted until something loads it; the painted result is shared with the kits' materials.
/// </summary>
public static class ContentRegistry
{
    public const string InGame = "textures/ingame/";

    /// <summary>Registers everything under its path. Cheap: paints nothing.</summary>
    public static void RegisterAll(Resources resources)
    {
        for (var i = 0; i < Skins.Count; i++)
        {
            var index = i;
            resources.Register(Skins.SkinPath(index), () => Skins.Skin(index));
            resources.Register(Skins.PreviewPath(index), () => Skins.Preview(index));
        }

        resources.Register(Skins.LockedPreviewPath, () => Skins.LockedPreview);

        foreach (var (path, factory) in Entries)
        {
            resources.Register(path, factory);
        }
    }

    /// <summary>Every path under "textures/ingame/" with its factory, in a fixed order.</summary>
    public static IReadOnlyList<(string Path, Func<object> Factory)> Entries => field ??= BuildEntries();

    private static List<(string, Func<object>)> BuildEntries()
    {
        var list = new List<(string, Func<object>)>();
        for (var i = 0; i < PowerUpIcons.Names.Length; i++)
        {
            var index = i;
            list.Add((PowerUpIcons.Path(index), () => PowerUpIcons.Sprite(index)));
        }

        foreach (var (path, texture) in KitTextures.Paths)
        {
            list.Add((path, () => texture()));
        }

        return list;
    }
}
