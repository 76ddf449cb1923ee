namespace Mirovel.Engine;

/// <summary>Index of nodes by tag, so that find-by-tag does not walk every scene.</summary>
public sealed class TagIndex
{
    private readonly Dictionary<string, List<Node>> m_byTag = new();

    internal void Add(Node node, string tag)
    {
        if (tag == Node.UntaggedTag)
        {
            return;
        }

        if (!m_byTag.TryGetValue(tag, out var list))
        {
            list = new List<Node>();
            m_byTag[tag] = list;
        }

        list.Add(node);
    }

    internal void Remove(Node node, string tag)
    {
        if (m_byTag.TryGetValue(tag, out var list))
        {
            list.Remove(node);
        }
    }

    internal void Move(Node node, string from, string to)
    {
        Remove(node, from);
        Add(node, to);
    }

    /// <summary>The first node with the tag that is active in the hierarchy, or null.</summary>
    public Node? FindWithTag(string tag)
    {
        if (!m_byTag.TryGetValue(tag, out var list))
        {
            return null;
        }

        foreach (var n in list)
        {
            if (n.ActiveInHierarchy && !n.IsDestroyed)
            {
                return n;
            }
        }

        return null;
    }

    /// <summary>Every active node with the tag, in creation order.</summary>
    public List<Node> FindAllWithTag(string tag)
    {
        var result = new List<Node>();
        if (m_byTag.TryGetValue(tag, out var list))
        {
            foreach (var n in list)
            {
                if (n.ActiveInHierarchy && !n.IsDestroyed)
                {
                    result.Add(n);
                }
            }
        }

        return result;
    }
}
