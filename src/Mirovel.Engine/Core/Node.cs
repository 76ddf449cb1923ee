using System.Numerics;

namespace Mirovel.Engine;

public enum Space
{
    Self,
    World,
}

/// <summary>
/// A scene node: name, tag, layer, parent and ordered children, a transform, an active switch and components.
/// A new node is placed, as a root, in the scene that is being built or else the active scene.
/// </summary>
public sealed class Node
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Node> m_children = new();
    internal readonly List<Component> ComponentList = new();
    private Node? m_parent;
    private string m_tag = UntaggedTag;
    private bool m_activeSelf = true;
    private bool m_activeInHierarchy;

    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_world = Matrix4x4.Identity;
    private bool m_worldDirty = true;
    private int m_ownVersion;

    /// <summary>Enabled colliders on this node, and those of them whose bounds change when the node turns.</summary>
    internal int ColliderCount;
    internal int TurnSensitiveColliders;

    public Node(string name = "Node", Node? parent = null)
        : this(Runtime.Current ?? throw new InvalidOperationException("No runtime is running."), name, parent)
    {
    }

    public Node(Runtime runtime, string name, Node? parent = null)
    {
        Runtime = runtime;
        Name = name;
        if (parent != null)
        {
            Scene = parent.Scene;
            m_parent = parent;
            parent.m_children.Add(this);
        }
        else
        {
            Scene = runtime.Scenes.CreationScene;
            Scene.RootList.Add(this);
        }

        runtime.OnNodeCreated(this);
        m_activeInHierarchy = ComputeActiveInHierarchy();
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag
    {
        get => m_tag;
        set
        {
            if (m_tag == value)
            {
                return;
            }

            Runtime.Tags.Move(this, m_tag, value);
            m_tag = value;
        }
    }

    /// <summary>Layer index 0..31; layer masks test bit (1 &lt;&lt; Layer).</summary>
    public int Layer { get; set; }

    public Node? Parent => m_parent;

    public IReadOnlyList<Node> Children => m_children;

    public int ChildCount => m_children.Count;

    public Node GetChild(int index) => m_children[index];

    public IReadOnlyList<Component> Components => ComponentList;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Survives loads of other scenes.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    // Activation -------------------------------------------------------------------------------------

    public bool ActiveSelf => m_activeSelf;

    public bool ActiveInHierarchy => m_activeInHierarchy;

    /// <summary>Switches the node on or off; components below it are enabled, created or disabled as needed.</summary>
    public void SetActive(bool active)
    {
        if (m_activeSelf == active || IsDestroyed)
        {
            return;
        }

        m_activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal bool ComputeActiveInHierarchy() =>
        m_activeSelf && !IsDestroyed && (m_parent == null ? Scene.IsLoaded : m_parent.m_activeInHierarchy);

    internal void RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == m_activeInHierarchy)
        {
            return;
        }

        m_activeInHierarchy = now;
        // Index loops: no copy per switch, and a component added by a hook on this node is seen too
        // (enabling is idempotent). Removals only happen at the end of the frame.
        if (now)
        {
            // Parent first, then children in order: a child sees its parent's components ready.
            for (var i = 0; i < ComponentList.Count; i++)
            {
                Runtime.Lifecycle.OnComponentBecameActive(ComponentList[i]);
            }

            for (var i = 0; i < m_children.Count; i++)
            {
                m_children[i].RefreshActiveInHierarchy();
            }
        }
        else
        {
            for (var i = 0; i < m_children.Count; i++)
            {
                m_children[i].RefreshActiveInHierarchy();
            }

            for (var i = 0; i < ComponentList.Count; i++)
            {
                Runtime.Lifecycle.OnComponentBecameInactive(ComponentList[i], stopRoutines: true);
            }
        }
    }

    /// <summary>Marks the node destroyed; it no longer counts as active anywhere.</summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        m_activeInHierarchy = false;
    }

    // Components ------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component; on an active node it is created and enabled at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.NodeOrNull != null)
        {
            throw new InvalidOperationException("The component already belongs to a node.");
        }

        component.NodeOrNull = this;
        // What the type steps is looked up now (a copy is made in a frame that sets up a chunk), not when the
        // component first wakes up in a driving frame: the first lookup of a type makes garbage.
        component.TypeInfoCache ??= ComponentTypeInfo.Of(component.GetType());
        ComponentList.Add(component);
        if (m_activeInHierarchy)
        {
            Runtime.Lifecycle.OnComponentBecameActive(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of the type on this node or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in m_children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of the type on this node and its descendants to a list the caller reuses.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_activeInHierarchy)
        {
            return;
        }

        GetComponents(list);
        foreach (var child in m_children)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of the type on this node or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.m_parent)
        {
            var c = n.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    // Hierarchy -------------------------------------------------------------------------------------

    /// <summary>
    /// Moves the node under a new parent (null: a root of its scene). With <paramref name="keepWorld"/> the
    /// world position, rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = false)
    {
        if (parent == m_parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.m_parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A node cannot become its own descendant.");
            }
        }

        Matrix4x4 world = WorldMatrix;
        var version = TransformVersion;
        if (m_parent != null)
        {
            m_parent.m_children.Remove(this);
        }
        else
        {
            Scene.RootList.Remove(this);
        }

        m_parent = parent;
        CarryVersion(version);
        if (parent != null)
        {
            parent.m_children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            Scene.RootList.Add(this);
        }

        if (keepWorld)
        {
            var parentWorld = parent?.WorldMatrix ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentWorld, out var inv);
            var local = world * inv;
            Matrix4x4.Decompose(local, out var s, out var r, out var t);
            m_localScale = s;
            m_localRotation = r;
            m_localPosition = t;
        }

        MarkDirty();
        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in m_children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    /// <summary>Moves the node to the given place among its siblings (drawn later means drawn on top).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = m_parent?.m_children ?? Scene.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int SiblingIndex => (m_parent?.m_children ?? Scene.RootList).IndexOf(this);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first direct child with this name, or null.</summary>
    public Node? FindChild(string name)
    {
        foreach (var c in m_children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A descendant by a slash-separated path of names ("Body/Wheel").</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.FindChild(part);
            if (node == null)
            {
                return null;
            }
        }

        return node;
    }

    public bool IsDescendantOf(Node ancestor)
    {
        for (var p = m_parent; p != null; p = p.m_parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void DetachForDestroy()
    {
        var version = TransformVersion;
        if (m_parent != null)
        {
            m_parent.m_children.Remove(this);
        }
        else
        {
            Scene.RootList.Remove(this);
        }

        m_parent = null;
        CarryVersion(version);
    }

    // Transform -------------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            m_localRotation = Quaternion.Normalize(value);
            MarkDirty(turnOnly: true);
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(m_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// Changes whenever the world transform may have changed; renderers and physics use it to notice moves.
    /// The sum of the own versions along the parent chain, so a move does not have to visit the subtree.
    /// </summary>
    public int TransformVersion => m_parent == null ? m_ownVersion : m_ownVersion + m_parent.TransformVersion;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (m_worldDirty)
            {
                var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) *
                            Matrix4x4.CreateTranslation(m_localPosition);
                m_world = m_parent == null ? local : local * m_parent.WorldMatrix;
                m_worldDirty = false;
            }

            return m_world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (m_parent == null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(m_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation: the local rotation applied first, then the parent's.</summary>
    public Quaternion Rotation
    {
        get => m_parent == null ? m_localRotation : m_parent.Rotation * m_localRotation;
        set => LocalRotation = m_parent == null ? value : Quaternion.Inverse(m_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring any shear of rotated parents.</summary>
    public Vector3 LossyScale => m_parent == null ? m_localScale : m_localScale * m_parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Moves by <paramref name="delta"/>, along the node's own axes (Self) or the world's.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.Self)
        {
            delta = Vector3.Transform(delta, Rotation);
        }

        Position += delta;
    }

    /// <summary>Turns by Euler angles in degrees, about the node's own axes (Self) or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => Rotate(Runtime.Turns.FromEulerDegrees(eulerDegrees), space);

    /// <summary>Turns about an axis by an angle in degrees.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) =>
        Rotate(Runtime.Turns.FromAxisAngle(axis, degrees), space);

    private void Rotate(Quaternion q, Space space)
    {
        // A turn about the node's own axes comes before its rotation; a turn about the world's, after it.
        if (space == Space.Self)
        {
            LocalRotation = m_localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// The node's own transform changed. Its colliders are handed to the physics world to measure again, unless
    /// the node only turned and none of them changes with a turn (a spinning coin's sphere); whatever hangs below
    /// it moves, so their colliders always are.
    /// </summary>
    private void MarkDirty(bool turnOnly = false)
    {
        m_ownVersion++;
        if (ColliderCount > 0 && (!turnOnly || TurnSensitiveColliders > 0))
        {
            Runtime.Physics.Queue(this);
        }

        if (m_worldDirty)
        {
            return;
        }

        m_worldDirty = true;
        for (var i = 0; i < m_children.Count; i++)
        {
            m_children[i].MarkWorldDirty();
        }
    }

    /// <summary>
    /// Something above moved. Below a dirty node everything is dirty already (a world matrix is only computed
    /// after its parent's), and its colliders were handed over when it became dirty: the physics world measures
    /// them again through the world matrix, which makes the chain above clean, so a chain stays dirty only while
    /// they wait. This node's own colliders are handed over in any case, since a turn of its own may have left
    /// them out.
    /// </summary>
    private void MarkWorldDirty()
    {
        if (ColliderCount > 0)
        {
            Runtime.Physics.Queue(this);
        }

        if (m_worldDirty)
        {
            return;
        }

        m_worldDirty = true;
        for (var i = 0; i < m_children.Count; i++)
        {
            m_children[i].MarkWorldDirty();
        }
    }

    /// <summary>Keeps the version rising across a change of parent chain, whose versions sum differently.</summary>
    private void CarryVersion(int before) => m_ownVersion += before - TransformVersion + 1;

    public override string ToString() => $"Node({Name})";
}

/// <summary>Null-safe liveness tests for nodes and components, which stay referenced after destruction.</summary>
public static class Alive
{
    public static bool IsAlive(this Node? node) => node != null && !node.IsDestroyed;

    public static bool IsAlive(this Component? component) => component != null && !component.IsDestroyed;
}
