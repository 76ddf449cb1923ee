/*
 * Holds images in memory and the rectangles cut from them for the UI. Pixel writes go straight
 * into one byte array, allocated once per texture, and leave the version alone, so a batch of
 * edits ends with a single MarkChanged call. A sprite keeps a reference to its texture rather than
 * pixels, so several can share one image.
 */
namespace Mirovel.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>An RGBA image, 8 bits a channel, rows from the top. Bump <see cref="Version"/> after editing pixels.</summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "")
    {
        Width = width;
        Height = height;
        Name = name;
        // Starts zeroed, so pixels are transparent black until written.
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        // Four bytes a pixel, row by row: in a texture 4 wide, (1, 2) starts at (2 * 4 + 1) * 4 =
        // 36. Keep x below Width: (4, 0) gives 16, the start of row 1, and raises no exception
        // there.
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
    }
}

/// <summary>A part of a texture drawn in the UI; pivot in 0..1 of the rectangle.</summary>
public sealed class Sprite
{
    /// <summary>
    /// The rectangle is in texture pixels, not 0..1 like the pivot, and is stored as given.
    /// </summary>
    public Sprite(Texture texture, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f, string name = "")
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
        Name = name;
    }

    /// <summary>A sprite over the whole texture with its pivot at the centre.</summary>
    public static Sprite Whole(Texture texture, string name = "") => new(texture, 0, 0, texture.Width, texture.Height, 0.5f, 0.5f, name);

    public Texture Texture { get; }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public float PivotX { get; }

    public float PivotY { get; }

    public string Name { get; }
}
