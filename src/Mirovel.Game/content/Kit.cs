using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>One drawable piece of a model: a mesh with its material, placed at a local position and yaw.</summary>
public sealed record KitPart(string Name, Mesh Mesh, Material Material, Vector3 Position = default, float YawDegrees = 0f);

/// <summary>
/// A model made of parts that need different materials (a lamp's pole and its glowing head, a car's body and
/// its glass). A scene builder makes one child node per part. Origin: ground centre, +z forward.
/// </summary>
public sealed class KitModel
{
    public KitModel(string name, params KitPart[] parts)
    {
        Name = name;
        Parts = parts;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
        {
            var rot = Matrix4x4.CreateRotationY(p.YawDegrees * MathUtil.Deg2Rad);
            var (lo, hi) = p.Mesh.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(corner, rot) + p.Position;
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }

        Bounds = parts.Length == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    public string Name { get; }

    public IReadOnlyList<KitPart> Parts { get; }

    /// <summary>Bounds of all parts in the model's space, to size a collider.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    public Vector3 Size => Bounds.Max - Bounds.Min;

    public KitPart Part(string name) => Parts.First(p => p.Name == name);

    public override string ToString() => Name;
}

/// <summary>
/// The shared look of the world: a few materials that most meshes use, so the renderer can batch them.
/// Meshes colour themselves with vertex colours over the white <see cref="Painted"/> material.
/// </summary>
public static class KitMaterials
{
    /// <summary>White, lit: shows each mesh's vertex colours. Most of the world uses it.</summary>
    public static Material Painted => field ??= new Material(Color.White, null, "Painted");

    /// <summary>Glass of windows; vertex colours carry the tint and the highlight streaks.</summary>
    public static Material Glass => field ??= new Material(Color.White, null, "Glass");

    /// <summary>Lamps and headlights: unlit, glowing at night.</summary>
    public static Material Lamp => field ??= new Material(new Color(1f, 0.95f, 0.78f), null, "Lamp") { Lit = false, Emission = 1f };

    public static Material TailLamp => field ??= new Material(new Color(1f, 0.18f, 0.12f), null, "TailLamp") { Lit = false, Emission = 0.8f };

    /// <summary>Windows lit from inside at night; vertex colours give the pane colour.</summary>
    public static Material LitWindow => field ??= new Material(Color.White, null, "LitWindow") { Emission = 0.35f };

    public static Material Water => field ??= new Material(Color.White, null, "Water");

    public static Material Coin => field ??= new Material(new Color(1f, 0.82f, 0.22f), null, "Coin") { Emission = 0.25f };

    /// <summary>A translucent, slightly glowing shell (the recovery bubble).</summary>
    public static Material Bubble => field ??= new Material(new Color(0.55f, 0.88f, 1f, 0.32f), null, "Bubble")
    {
        Blend = BlendMode.Transparent,
        Emission = 0.3f,
    };

    /// <summary>The wings' material; its colour is swung between two colours in flight.</summary>
    public static Material Wings => field ??= new Material(new Color(1f, 0.69f, 0.2f), null, "Wings");

    /// <summary>Engine flames of the boost: unlit, glowing.</summary>
    public static Material Flame => field ??= new Material(new Color(1f, 0.62f, 0.15f), null, "Flame") { Lit = false, Emission = 1f };
}

/// <summary>Colours used across the kits, named for what they paint.</summary>
public static class Palette
{
    public static readonly Color Asphalt = Color.FromHex(0x3A3D44);
    public static readonly Color AsphaltWorn = Color.FromHex(0x4A4C52);
    public static readonly Color LaneWhite = Color.FromHex(0xF2F2EA);
    public static readonly Color KerbRed = Color.FromHex(0xD4382C);
    public static readonly Color KerbWhite = Color.FromHex(0xF0EEE6);
    public static readonly Color Pavement = Color.FromHex(0xBDB6AA);
    public static readonly Color PavementDark = Color.FromHex(0xA59E93);
    public static readonly Color Sand = Color.FromHex(0xE3C48E);
    public static readonly Color SandDark = Color.FromHex(0xC9A56C);
    public static readonly Color RedEarth = Color.FromHex(0xC7753F);
    public static readonly Color Grass = Color.FromHex(0x7DB547);
    public static readonly Color GrassDark = Color.FromHex(0x5E9A38);
    public static readonly Color DryGrass = Color.FromHex(0xC6BF5C);
    public static readonly Color Bark = Color.FromHex(0x8A6A4F);
    public static readonly Color BaobabBark = Color.FromHex(0xA89480);
    public static readonly Color Leaf = Color.FromHex(0x4E9A3A);
    public static readonly Color LeafLight = Color.FromHex(0x7CC04B);
    public static readonly Color LeafDark = Color.FromHex(0x2F6E2E);
    public static readonly Color Wood = Color.FromHex(0x9C6B3E);
    public static readonly Color WoodLight = Color.FromHex(0xC89A62);
    public static readonly Color Metal = Color.FromHex(0x8E959C);
    public static readonly Color Chrome = Color.FromHex(0xC9CED4);
    public static readonly Color Dark = Color.FromHex(0x26282C);
    public static readonly Color Tyre = Color.FromHex(0x202124);
    public static readonly Color Concrete = Color.FromHex(0xC8C3B8);
    public static readonly Color GlassTint = Color.FromHex(0x27384A);
    public static readonly Color GlassShine = Color.FromHex(0x6D8499);
    public static readonly Color WaterBlue = Color.FromHex(0x3D8FC6);
    public static readonly Color WaterLight = Color.FromHex(0x69B3DE);
    public static readonly Color Rock = Color.FromHex(0x9A928A);
    public static readonly Color Gold = Color.FromHex(0xFFD23A);
    public static readonly Color GoldDark = Color.FromHex(0xD99A12);

    /// <summary>Bright wall colours of houses and shops.</summary>
    public static readonly Color[] Walls =
    [
        Color.FromHex(0xF2B441), Color.FromHex(0xE9785A), Color.FromHex(0x6FC2C9), Color.FromHex(0xF4E2B8),
        Color.FromHex(0xB7D66B), Color.FromHex(0xE89AB5), Color.FromHex(0x8FA9E0), Color.FromHex(0xF7F1E3),
    ];

    /// <summary>Awning and shutter colours.</summary>
    public static readonly Color[] Accents =
    [
        Color.FromHex(0xD8352A), Color.FromHex(0x1E7FCB), Color.FromHex(0x2BA84A), Color.FromHex(0xF6C32B),
        Color.FromHex(0x8E44AD), Color.FromHex(0xF07F1A),
    ];

    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
