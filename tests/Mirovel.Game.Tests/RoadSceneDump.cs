/*
 * Turns a node tree into text, so that two trees can be compared as strings. Tree and Decor each
 * pass a fresh StringBuilder to the recursive Write, which puts a node's line before those of its
 * children and indents by one space per level. Decor starts below the alternatives, so the
 * positions of the chunk, its groups and the alternatives stay out of the text.
 */
using System.Globalization;
using System.Text;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>Writes what a node tree looks like (names, switches, transforms, meshes, textures) as comparable text.</summary>
internal static class RoadSceneDump
{
    public static string Tree(Node node)
    {
        var sb = new StringBuilder();
        Write(node, 0, sb, withPlacement: true);
        return sb.ToString();
    }

    /// <summary>The randomised look of a chunk's decor, wherever the chunk and its groups stand.</summary>
    public static string Decor(Node chunk)
    {
        var sb = new StringBuilder();
        foreach (var group in chunk.GetChild((int)RoadChunkController.ChunkElementType.RoadLayer).Children)
        {
            // Child 1 of a group holds its alternatives. An alternative's own position tells
            // whether it is shown, so only what lies beneath it is written.
            foreach (var alternative in group.GetChild(1).Children)
            {
                foreach (var child in alternative.Children)
                {
                    Write(child, 0, sb, withPlacement: true);
                }
            }
        }

        return sb.ToString();
    }

    private static void Write(Node node, int depth, StringBuilder sb, bool withPlacement)
    {
        sb.Append(' ', depth).Append(node.Name).Append(node.ActiveSelf ? " on" : " off");
        if (node.IsDestroyed)
        {
            sb.Append(" destroyed");
        }

        if (withPlacement)
        {
            sb.Append(' ').Append(V(node.LocalPosition)).Append(' ').Append(V(node.LocalScale))
                .Append(' ').Append(node.LocalRotation.ToString());
        }

        var renderer = node.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            // A node with a BonusChar gets a fixed word in place of its texture name, so the text
            // does not depend on which letter it carries.
            sb.Append(" mesh=").Append(renderer.Mesh?.Name).Append(" tex=").Append(node.GetComponent<BonusChar>() != null ? "(letter)" : renderer.SharedMaterial?.MainTexture?.Name);
        }

        sb.Append('\n');
        foreach (var child in node.Children)
        {
            Write(child, depth + 1, sb, withPlacement);
        }
    }

    /// <summary>
    /// The R format round-trips each float, so even a last-bit difference shows, and the invariant
    /// culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string V(System.Numerics.Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");
}
