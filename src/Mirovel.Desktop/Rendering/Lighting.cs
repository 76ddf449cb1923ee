using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Desktop.Rendering;

/// <summary>The headlight as the mesh shader takes it: where it is, where it points, its colour and its cone.</summary>
internal readonly record struct Spot(Vector3 Position, Vector3 Direction, Vector3 Color, Vector3 Shape);

/// <summary>How the scene's light values become the shader's: ambient as shown, window glow, the headlight.</summary>
internal static class Lighting
{
    /// <summary>
    /// Moonlight under the darkest ambient: the night's ambient light is a tenth of the day's, and the road,
    /// the bus and the traffic must stay readable at that level.
    /// </summary>
    public static readonly Vector3 NightFloor = new(0.2f, 0.22f, 0.32f);

    /// <summary>Share of the inner, full-strength part of the headlight's cone.</summary>
    public const float InnerCone = 0.55f;

    public static Vector3 ShownAmbient(Vector3 ambient) => NightFloor + (Vector3.One - NightFloor) * Vector3.Clamp(ambient, Vector3.Zero, Vector3.One);

    /// <summary>How much lit windows shine by themselves: nothing in full daylight, fully at night.</summary>
    public static float WindowGlow(Color ambient)
    {
        var luminance = Math.Clamp(0.3f * ambient.R + 0.59f * ambient.G + 0.11f * ambient.B, 0f, 1f);
        return Math.Clamp((0.85f - luminance) / 0.75f, 0f, 1f);
    }

    /// <summary>The first spot light switched on, as the shader takes it; null when none is on.</summary>
    public static Spot? FindHeadlight(RenderWorld world)
    {
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type != LightType.Spot || !light.IsActiveAndEnabled)
            {
                continue;
            }

            var node = light.Node;
            var forward = node.Forward;
            var direction = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            var half = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
            var shape = new Vector3(MathF.Cos(half), MathF.Cos(half * InnerCone), Math.Max(light.Range, 0.1f));
            var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            return new Spot(node.Position, direction, color, shape);
        }

        return null;
    }
}
