namespace Mirovel.Desktop.Tests;

/// <summary>A fresh folder of its own for each test (data folders, logs, pictures), removed after it.</summary>
internal static class ScratchFolder
{
    /// <summary>Makes a new empty folder under the temporary folder, its name starting "mirovel-<paramref name="kind"/>-".</summary>
    public static string Make(string kind)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"mirovel-{kind}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Removes the folder; one a program still holds open is left for the system's clean-up.</summary>
    public static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
