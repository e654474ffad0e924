/*
 * Ties pose, activity and component life to a tree of objects. World position, rotation and scale
 * are not stored: a read combines the local values up the parent chain, and setting a world
 * position or rotation converts it back to local. Activity is cached instead, so SetActive,
 * SetParent and Destroy call RefreshActive, which pushes the state down the tree and lets
 * RefreshComponent wake, enable or disable the components and register them with World. A living
 * object sits in one list, its parent's children or its scene's roots.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene graph: name, tag, activity, parent and ordered children, a local transform
/// and the components that give it behaviour. World frame: x right, y up, z forward.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    /// <summary>
    /// Decides the scene only while this object is a root; under a parent, Scene answers with the
    /// root's.
    /// </summary>
    private Scene? _scene;

    public SceneObject(World world, string name = "New Object", Scene? scene = null)
    {
        World = world;
        Name = name;
        _scene = scene ?? world.ActiveScene;
        _scene.AddRoot(this);
        // Set directly, since a new object has no parent, children or components to notify.
        _activeInHierarchy = true;
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool IsDestroyed { get; private set; }

    public Vec3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vec3 LocalScale { get; set; } = Vec3.One;

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public Scene Scene => Parent?.Scene ?? _scene!;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public Vec3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>
    /// Multiplied axis by axis: a local scale of (1, 3, 1) under a parent of (2, 1, 1) gives (2, 3,
    /// 1).
    /// </summary>
    public Vec3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    public Vec3 Forward
    {
        get => Vec3.Transform(Vec3.UnitZ, Rotation);
        set
        {
            // A vector shorter than about 1e-6 has no usable direction, so the rotation stays as
            // it was.
            if (value.LengthSquared() < 1e-12f) return;
            Rotation = MathUtil.LookRotation(value, Vec3.UnitY);
        }
    }

    public Vec3 Right => Vec3.Transform(Vec3.UnitX, Rotation);
    public Vec3 Up => Vec3.Transform(Vec3.UnitY, Rotation);

    /// <summary>
    /// Scales, rotates, then moves: with scale 2, no rotation and position (10, 0, 0), local (1, 0,
    /// 0) becomes (12, 0, 0).
    /// </summary>
    public Vec3 TransformPoint(Vec3 local) => Vec3.Transform(local * LossyScale, Rotation) + Position;

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        var scale = LossyScale;
        // Undoes TransformPoint in reverse order: position first, then rotation, then scale.
        var p = Vec3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vec3(Div(p.X, scale.X), Div(p.Y, scale.Y), Div(p.Z, scale.Z));
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost matrix applies first, so the parent's matrix goes
            // last.
            var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    /// <summary>
    /// An axis scaled to nothing cannot be inverted; it yields 0 so that no infinity or NaN enters
    /// a transform.
    /// </summary>
    private static float Div(float a, float b) => Math.Abs(b) < 1e-12f ? 0f : a / b;

    public void Rotate(Vec3 eulerDegrees)
    {
        var q = Quaternion.CreateFromYawPitchRoll(
            MathUtil.Deg2Rad * eulerDegrees.Y, MathUtil.Deg2Rad * eulerDegrees.X, MathUtil.Deg2Rad * eulerDegrees.Z);
        // The new turn is the right-hand factor, so it happens about the object's own axes, not
        // its parent's.
        LocalRotation = Quaternion.Normalize(LocalRotation * q);
    }

    // ---- hierarchy ----

    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so self-parenting is refused too. A cycle would make
        // the recursive pose, scene and activity code run without end.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become a child of its own descendant.");

        // Taken before relinking, because these getters read through the current Parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null) Parent._children.Remove(this);
        else _scene?.RemoveRoot(this);

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else
        {
            _scene = _scene ?? World.ActiveScene;
            _scene.AddRoot(this);
        }

        if (worldPositionStays)
        {
            // The setters convert through the new Parent, so they must run after it is assigned.
            // Scale is divided by hand: world scale 6 under a parent of scale 2 becomes local 3.
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vec3.One;
            LocalScale = new Vec3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // The new parent may differ in activity from the old one, which can enable or disable this
        // whole subtree.
        RefreshActive();
    }

    /// <summary>Moves a root object to another scene (objects with a parent follow their root).</summary>
    public void MoveToScene(Scene scene)
    {
        if (Parent is not null) throw new InvalidOperationException("Only root objects can change scene.");
        _scene?.RemoveRoot(this);
        _scene = scene;
        scene.AddRoot(this);
    }

    /// <summary>
    /// Looks at direct children only, inactive ones included; the first match in stored order wins.
    /// </summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the descendants (this object included) by name.</summary>
    public SceneObject? FindInDescendants(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var found = c.FindInDescendants(name);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- activity ----

    public void SetActive(bool value)
    {
        // Changes only this object's own flag: under an inactive parent, setting it to true still
        // leaves ActiveInHierarchy false.
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        // Relies on the parent's cached value being current, which is why the refresh runs from
        // the top down.
        var now = !IsDestroyed && _activeSelf && (Parent?._activeInHierarchy ?? true);
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            // Parents wake and enable before their children, like the engine we model.
            for (var i = 0; i < _components.Count; i++) RefreshComponent(_components[i]);
        }
        for (var i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    /// <summary>
    /// Brings one component in line with its object. Awake runs once, when the object is first
    /// active, even if the component is disabled; Live remembers the last state announced, so
    /// repeated calls do nothing.
    /// </summary>
    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (_activeInHierarchy && !c.Awoken)
        {
            // Marked before the call, so a refresh triggered from inside Awake cannot run it a
            // second time.
            c.Awoken = true;
            c.Awake();
            // Awake may have destroyed the component or the object; neither may be enabled after
            // that.
            if (c.IsDestroyed || IsDestroyed) return;
        }
        var live = _activeInHierarchy && c.Enabled;
        if (live == c.Live) return;
        // Recorded before the callbacks, so a nested refresh sees the new state and does not
        // announce it twice.
        c.Live = live;
        if (live)
        {
            World.Register(c);
            c.OnEnable();
        }
        else
        {
            World.Unregister(c);
            c.OnDisable();
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// On an active object Awake, and OnEnable if the component is enabled, have already run when
    /// this returns; on an inactive one they wait for activation.
    /// </summary>
    public Component AddComponent(Component component)
    {
        if (component.GameObject is not null) throw new InvalidOperationException("Component already belongs to an object.");
        component.GameObject = this;
        _components.Add(component);
        RefreshComponent(component);
        return component;
    }

    /// <summary>
    /// T may be an interface. Destroyed components are skipped because Destroy leaves them in the
    /// list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Depth first, parents before children, siblings in stored order; this object included.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    /// <summary>
    /// Appends without clearing, so one list can gather several trees. An inactive object ends its
    /// branch, as nothing below it can be active.
    /// </summary>
    public void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.CollectComponents(into, includeInactive);
    }

    /// <summary>Visits this object and every descendant, depth first in stored order.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        // The count is read again at each step, so children added by the visit are walked too.
        for (var i = 0; i < _children.Count; i++) _children[i].Walk(visit);
    }

    // ---- destruction ----

    public void Destroy()
    {
        if (IsDestroyed) return;
        // Backwards, because each child removes itself from this list as it is destroyed.
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
        // Set before the refresh, which then sees the object as inactive and disables live
        // components before OnDestroy reaches them.
        IsDestroyed = true;
        RefreshActive();
        foreach (var c in _components)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            // A component that never woke gets no OnDestroy.
            if (c.Awoken) c.OnDestroy();
        }
        // Searched from the end: a parent destroys its children last first, so each is found at
        // once instead of after all its siblings (which made clearing a big board quadratic).
        if (Parent is not null) Parent._children.RemoveAt(Parent._children.LastIndexOf(this));
        else _scene?.RemoveRoot(this);
        // Cleared last, since the removal above still needs it.
        Parent = null;
    }

    public void DestroyComponent(Component c)
    {
        // Another object's component, or one already destroyed, is ignored. Otherwise the order is
        // as in Destroy: OnDisable if live, then OnDestroy if awoken.
        if (c.GameObject != this || c.IsDestroyed) return;
        if (c.Live)
        {
            c.Live = false;
            World.Unregister(c);
            c.OnDisable();
        }
        c.IsDestroyed = true;
        if (c.Awoken) c.OnDestroy();
        _components.Remove(c);
    }

    public override string ToString() => Name;
}
