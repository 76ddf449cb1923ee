using System.Collections;
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// One 8-unit stretch of road, a pooled clone of the chunk template. The generator gives it a type, a
/// difficulty and its surroundings; it enables one collectible layout and shows one decor variant.
/// </summary>
public sealed class RoadChunkController : Component
{
    public enum ChunkType
    {
        Start = 0,
        Normal = 1,
        BusStop = 2,
        RepairStore = 3,
    }

    /// <summary>The template's direct children, by index.</summary>
    public enum ChunkElementType
    {
        Start = 0,
        End = 1,
        CollectibleLayer = 2,
        RoadLayer = 3,
    }

    /// <summary>Length of the prefix of a difficulty tag; the minimum difficulty follows it.</summary>
    public const int DIFFICULTY_TAG_PREFIX_LENGTH = 12;

    [RuntimeState]
    public ChunkType m_type = ChunkType.Normal;

    [RuntimeState]
    public int m_difficulty = 1;

    /// <summary>The collectible layout enabled last.</summary>
    [RuntimeState]
    public Node? m_activeLayout;

    public static readonly Vector3 s_displayedLayoutPosition = Vector3.Zero;
    public static readonly Vector3 s_hiddenLayoutPosition = new(0f, 0f, -1000f);

    private static readonly string[][] s_decorGroupNames = BuildDecorGroupNames();

    private readonly List<Node> m_candidates = new();

    /// <summary>Room for every layout of the chunk as a candidate: a list grown as the difficulty lets more in would allocate as chunks are laid.</summary>
    protected override void OnCreated()
    {
        if (Node.ChildCount > (int)ChunkElementType.CollectibleLayer)
        {
            m_candidates.Capacity = Math.Max(m_candidates.Capacity, Node.GetChild((int)ChunkElementType.CollectibleLayer).ChildCount);
        }
    }

    public void SetType(ChunkType type) => m_type = type;

    public void SetDifficulty(int difficulty) => m_difficulty = difficulty;

    /// <summary>Chooses one layout that fits the chunk's type and difficulty and switches it on, node by node.</summary>
    public void EnableOneCollectibleLayouts()
    {
        var layer = Node.GetChild((int)ChunkElementType.CollectibleLayer);
        m_candidates.Clear();
        for (var i = 0; i < layer.ChildCount; i++)
        {
            var child = layer.GetChild(i);
            if (IsCandidate(child.Tag))
            {
                m_candidates.Add(child);
            }
        }

        if (m_candidates.Count == 0)
        {
            for (var i = 0; i < layer.ChildCount; i++)
            {
                layer.GetChild(i).SetActive(false);
            }

            return;
        }

        var k = DailyRace.RandomRange(0, m_candidates.Count);
        m_activeLayout = m_candidates[k];
        m_candidates.Clear();

        for (var i = 0; i < layer.ChildCount; i++)
        {
            var child = layer.GetChild(i);
            if (child == m_activeLayout)
            {
                SetActiveRecursively(child, true);
            }
            else
            {
                child.SetActive(false);
            }
        }
    }

    private bool IsCandidate(string tag)
    {
        switch (m_type)
        {
            case ChunkType.Normal:
                return tag != GameTags.LayoutBusStop && tag != GameTags.LayoutRepairStore &&
                       int.Parse(tag.AsSpan(DIFFICULTY_TAG_PREFIX_LENGTH)) <= m_difficulty;
            case ChunkType.BusStop:
                return tag == GameTags.LayoutBusStop;
            case ChunkType.RepairStore:
                return tag == GameTags.LayoutRepairStore;
            default:
                return false;
        }
    }

    /// <summary>Shows the decor group of the surroundings (a transition group when the two differ) and picks its variant.</summary>
    public void SetEnvironment(RoadGenerator.EnvironmentType environment, RoadGenerator.EnvironmentType nextEnvironment)
    {
        var name = s_decorGroupNames[(int)environment][(int)nextEnvironment];
        var roadLayer = Node.GetChild((int)ChunkElementType.RoadLayer);
        for (var i = 0; i < roadLayer.ChildCount; i++)
        {
            var group = roadLayer.GetChild(i);
            if (group.Name != name)
            {
                ToggleObject.HideObject(group);
            }
            else
            {
                ToggleObject.ShowOject(group);
                SelectDecorsByWeight(group);
            }
        }
    }

    /// <summary>Shows exactly one of the group's alternatives (its second child's children), chosen by weight.</summary>
    public void SelectDecorsByWeight(Node decorGroup)
    {
        var alternatives = decorGroup.GetChild(1);
        var sum = 0;
        for (var i = 0; i < alternatives.ChildCount; i++)
        {
            sum += alternatives.GetChild(i).GetComponent<ElementWeight>()!.m_weight;
        }

        var r = DailyRace.RandomRange(0, sum);
        var total = 0;
        var shown = false;
        for (var i = 0; i < alternatives.ChildCount; i++)
        {
            var child = alternatives.GetChild(i);
            total += child.GetComponent<ElementWeight>()!.m_weight;
            if (!shown && r < total)
            {
                child.LocalPosition = s_displayedLayoutPosition;
                shown = true;
            }
            else
            {
                child.LocalPosition = s_hiddenLayoutPosition;
            }
        }
    }

    public void SetActiveRecursively(Node root, bool active) => StartDetachedRoutine(SetActiveRecursivelyEachFrame(root, active));

    /// <summary>
    /// Switches the root at once and then its children one per frame, in sibling order, each child's own
    /// subtree spreading the same way; so no frame switches a whole layout on.
    /// </summary>
    public IEnumerator SetActiveRecursivelyEachFrame(Node root, bool active)
    {
        var spare = s_spareSteps ??= NewSpareSteps();
        var step = spare.Count > 0 ? spare.Pop() : new ActivationStep();
        step.Begin(this, root, active);
        return step;
    }

    // One node's share of switching a layout on: a reusable body rather than an iterator method, since a layout
    // has a routine per node and switching layouts on is frequent. Shared by the chunks of a thread's runs;
    // a spare step holds nothing.
    [ThreadStatic]
    [ProcessWide("spare steps hold nothing")]
    private static Stack<ActivationStep>? s_spareSteps;

    // Made ahead when the first layout is switched on (a chunk frame), as many as are ever at work at once
    // on a long road, so that no later frame makes any.
    private static Stack<ActivationStep> NewSpareSteps()
    {
        var steps = new Stack<ActivationStep>(512);
        for (var i = 0; i < 256; i++)
        {
            steps.Push(new ActivationStep());
        }

        return steps;
    }

    private sealed class ActivationStep : IEnumerator
    {
        private readonly List<Node> m_children = new(16);
        private RoadChunkController? m_owner;
        private Node? m_root;
        private bool m_active;
        private bool m_switched;
        private bool m_listed;
        private int m_next;

        public object? Current { get; private set; }

        public void Begin(RoadChunkController owner, Node root, bool active)
        {
            m_owner = owner;
            m_root = root;
            m_active = active;
            m_switched = false;
            m_listed = false;
            m_next = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (m_root == null || m_owner == null)
            {
                return false;
            }

            if (!m_switched)
            {
                m_switched = true;
                m_root.SetActive(m_active);
                Current = Wait.EndOfFrame;
                return true;
            }

            if (!m_listed)
            {
                m_listed = true;
                // The children as they are now: a child destroyed on the way (a randomiser may remove itself)
                // must not make its next sibling be skipped.
                for (var i = 0; i < m_root.ChildCount; i++)
                {
                    m_children.Add(m_root.GetChild(i));
                }
            }

            while (m_next < m_children.Count)
            {
                var child = m_children[m_next++];
                if (child.IsDestroyed)
                {
                    continue;
                }

                m_owner.StartDetachedRoutine(m_owner.SetActiveRecursivelyEachFrame(child, m_active));
                return true;
            }

            // Done: ready for the next node.
            m_owner = null;
            m_root = null;
            m_children.Clear();
            Current = null;
            s_spareSteps?.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static string[][] BuildDecorGroupNames()
    {
        var count = (int)RoadGenerator.EnvironmentType.Max;
        var names = new string[count][];
        for (var a = 0; a < count; a++)
        {
            names[a] = new string[count];
            for (var b = 0; b < count; b++)
            {
                var from = ((RoadGenerator.EnvironmentType)a).ToString();
                names[a][b] = a == b ? from : from + "To" + (RoadGenerator.EnvironmentType)b;
            }
        }

        return names;
    }
}
