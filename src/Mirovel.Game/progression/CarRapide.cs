using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>One bus skin of the catalogue: its textures, name, level condition, price and base upgrade levels.</summary>
public sealed class CarRapide
{
    public const string NULL_CAR_NAME = "Null";

    private const string SKIN_TEXTURE_PATH = "textures/skins/";
    private const string PREVIEW_TEXTURE_PATH = "textures/skinsPreview/";
    private const string LOCKED_PREVIEW_PATH = "textures/skinsPreview/CarLocked";

    /// <summary>The bus-body texture; null when the resource does not exist.</summary>
    public Texture? m_skin;

    /// <summary>The preview picture; null when the resource does not exist.</summary>
    public Texture? m_skin2D;

    /// <summary>Display name; also the skin's identity in stored keys and analytics.</summary>
    public string m_name;

    public int m_unlockLevel;
    public int m_price;

    /// <summary>Base level of the Steering track.</summary>
    public int m_baseEngine;

    public int m_baseLuck;
    public int m_baseResistance;
    public bool m_isUnlocked;

    /// <summary>The catalogue in skin-id order; built by <see cref="InitSkins"/>.</summary>
    public static readonly List<CarRapide> s_skins = new();

    /// <summary>The preview shown for a locked skin.</summary>
    public static Texture? s_skin2DLocked;

    public CarRapide(string textureName, string name, int unlockLevel, int price, int baseEngine, int baseLuck,
        int baseResistance)
    {
        m_skin = LoadTexture(SKIN_TEXTURE_PATH + textureName);
        m_skin2D = LoadTexture(PREVIEW_TEXTURE_PATH + textureName);
        m_name = name;
        m_unlockLevel = unlockLevel;
        m_price = price;
        m_baseEngine = baseEngine;
        m_baseLuck = baseLuck;
        m_baseResistance = baseResistance;
        m_isUnlocked = price == 0 || PersistentGarage.IsSkinUnlocked(name);
    }

    /// <summary>Builds the twelve skins once; later calls change nothing.</summary>
    public static void InitSkins()
    {
        if (s_skins.Count > 0)
        {
            return;
        }

        s_skins.Add(new CarRapide("CarRapidClassic", "CLASSIC", 0, 0, 1, 1, 1));
        s_skins.Add(new CarRapide("CarRapidZefra", "ZEFRA MOLLU", 0, 1000, 2, 3, 1));
        s_skins.Add(new CarRapide("CarRapidOrange", "ORANGE", 0, 2000, 3, 2, 2));
        s_skins.Add(new CarRapide("CarRapidCleanTaxi", "TAXI", 0, 3000, 2, 5, 3));
        s_skins.Add(new CarRapide("CarRapidCleanStLouis", "SAINT-LOUIS", 0, 5000, 4, 1, 5));
        s_skins.Add(new CarRapide("CarRapidTata", "TATA RETRO", 0, 7000, 3, 5, 3));
        s_skins.Add(new CarRapide("CarRapidJungle3", "SAVANAH", 0, 10000, 4, 4, 4));
        s_skins.Add(new CarRapide("CarRapidJungle1", "JUNGLE", 0, 14000, 2, 7, 3));
        s_skins.Add(new CarRapide("CarRapidPirogue", "PIROGUE", 0, 18000, 7, 5, 3));
        s_skins.Add(new CarRapide("CarRapidJungle2", "MOUNTAIN", 0, 20000, 7, 5, 3));
        s_skins.Add(new CarRapide("CarRapidZebra", "ZEBRA", 0, 25000, 3, 6, 7));
        s_skins.Add(new CarRapide("CarRapidSn", "SENEGAL", 0, 30000, 7, 7, 7));
        s_skin2DLocked = LoadTexture(LOCKED_PREVIEW_PATH);
    }

    public bool canBeBought(int _currentCoinsAmount, int _currentLevel) =>
        _currentCoinsAmount >= m_price && _currentLevel >= m_unlockLevel;

    /// <summary>The first skin whose unlock level is exactly <paramref name="_lvl"/>, or null.</summary>
    public static CarRapide? GetUnlockedCar(int _lvl)
    {
        foreach (var skin in s_skins)
        {
            if (skin.m_unlockLevel == _lvl)
            {
                return skin;
            }
        }

        return null;
    }

    public static string GetUnlockedCarName(int _lvl) => GetUnlockedCar(_lvl)?.m_name ?? NULL_CAR_NAME;

    /// <summary>
    /// The preview of the skin unlocked at that level, or the locked preview; null when the texture to show
    /// does not exist.
    /// </summary>
    public static Sprite? GetUnlockedCarPreviewSprite(int _lvl)
    {
        var car = GetUnlockedCar(_lvl);
        var texture = car != null ? car.m_skin2D : s_skin2DLocked ?? LoadTexture(LOCKED_PREVIEW_PATH);
        return texture == null ? null : Sprite.Whole(texture);
    }

    private static Texture? LoadTexture(string path) => Runtime.Current?.Resources.Load<Texture>(path);
}
