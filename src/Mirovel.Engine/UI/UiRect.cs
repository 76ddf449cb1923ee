using System.Numerics;

namespace Mirovel.Engine;

/// <summary>
/// An axis-aligned rectangle. Which way y runs depends on where it comes from: in canvas units (y up, origin
/// at the bottom-left) or in window pixels (y down, origin at the top-left); each member that returns one
/// says which.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inclusive on every edge, so a touch on a shared border reaches the element drawn on top.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// Maps an element's local units to window pixels with y up (origin bottom-left): p × Scale + Offset.
/// Only scale and translation: rotations of UI nodes are not applied.
/// </summary>
internal readonly struct UiSpace
{
    public readonly Vector2 Scale;
    public readonly Vector2 Offset;

    public UiSpace(Vector2 scale, Vector2 offset)
    {
        Scale = scale;
        Offset = offset;
    }

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    public Vector2 Inverse(Vector2 p) => new(
        Scale.X == 0f ? 0f : (p.X - Offset.X) / Scale.X,
        Scale.Y == 0f ? 0f : (p.Y - Offset.Y) / Scale.Y);

    /// <summary>The rectangle in window pixels, y up; a negative scale (a mirrored node) still gives a positive size.</summary>
    public UiRect Apply(UiRect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The space of a child node whose own scale <paramref name="scale"/> acts about <paramref name="pivot"/> (local units).</summary>
    public UiSpace Child(Vector2 pivot, Vector2 scale)
    {
        var s = Scale * scale;
        return new UiSpace(s, pivot * (Vector2.One - scale) * Scale + Offset);
    }
}
