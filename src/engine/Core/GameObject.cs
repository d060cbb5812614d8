using System.Collections;
using System.Reflection;

namespace Fourfold.Engine;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform and an ordered list of components.
/// </summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    private bool _activeInHierarchy; // cached; kept in step by OnHierarchyChanged
    internal readonly List<Component> ComponentList = new();

    /// <summary>The object's name, as <see cref="Path"/> and <see cref="Find"/> see it; need not be unique among siblings.</summary>
    public string Name { get; set; }
    /// <summary>The tag tested by <see cref="CompareTag"/>; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Free-form layer number (interface elements and scene objects are told apart by their components, not by this).</summary>
    public int Layer { get; set; }

    /// <summary>The object's transform, created with it; it is always the first component.</summary>
    public Transform Transform { get; }
    /// <summary>The scene the object belongs to; it changes when the object is kept across loads or parented under an object of another scene.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>True once the object was destroyed at the end of a frame (or with its scene).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object goes at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Creates an object in the active scene (or in the scene being loaded).</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current.Scenes.SceneForNewObjects) { }

    /// <summary>Creates an object in the given scene.</summary>
    public GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        scene.AddRoot(this);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>
    /// Whether the object itself is switched on; it may still be inactive because a parent is off (see <see
    /// cref="ActiveInHierarchy"/>).
    /// </summary>
    public bool ActiveSelf => _activeSelf;
    /// <summary>Whether the object and every parent are active: only then do its behaviours update and its renderers draw.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Activates or deactivates the object; behaviours below get OnEnable/OnDisable (and Awake on first activation).</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        OnHierarchyChanged();
    }

    /// <summary>Whether <see cref="Tag"/> is exactly <paramref name="tag"/> (case-sensitive).</summary>
    public bool CompareTag(string tag) => Tag == tag;

    internal bool ComputeActiveInHierarchy() => _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy);

    internal void OnHierarchyChanged()
    {
        var now = ComputeActiveInHierarchy();
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (Scene.IsPopulating) { foreach (var c in Transform.Children) c.GameObject.OnHierarchyChanged(); return; }
            if (now) World.Current.OnObjectActivated(this); else World.Current.OnObjectDeactivated(this);
        }
        foreach (var c in Transform.Children) c.GameObject.OnHierarchyChanged();
    }

    /// <summary>Recomputes the cached hierarchy flag without lifecycle calls (after a loader built the tree).</summary>
    internal void OnHierarchyChangedSilently() => _activeInHierarchy = ComputeActiveInHierarchy();

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        if (Transform.Parent is null) { Scene.RemoveRoot(this); scene.AddRoot(this); }
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.MoveToScene(scene);
    }

    /// <summary>Adds a component. Behaviours get Awake and OnEnable at once when the object is active (not while a scene file is still being read).</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a runtime type.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"'{type.Name}' is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>Attaches an already constructed component.</summary>
    public Component AddComponent(Component component)
    {
        if (component is global::Fourfold.Engine.Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.Attach(this);
        ComponentList.Add(component);
        component.OnAttached();
        if (!Scene.IsPopulating) World.Current.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first live component that is a <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first live component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Every live component that is a <typeparamref name="T"/>, in order; a new list each call.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Every attached component in order, the transform first; destroyed ones stay listed until the end of their frame.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or below it, depth first; inactive objects only with
    /// <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Every <typeparamref name="T"/> on this object and below it, depth first; inactive objects only with <paramref
    /// name="includeInactive"/>.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go._activeInHierarchy) return;
            foreach (var c in go.ComponentList) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or the nearest parent that has one, active or not; null when none has.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent!)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
            if (t.Parent is null) break;
        }
        return null;
    }

    /// <summary>Path from the scene root, such as "Canvas/Panel/Button".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    /// <summary>The object's name, for messages.</summary>
    public override string ToString() => Name;

    // ---- class-wide helpers ------------------------------------------------------------------

    /// <summary>Destroys an object (with its children) at the end of the frame. Null or already destroyed: nothing.</summary>
    public static void Destroy(GameObject? obj) { if (obj != null && !obj.IsDestroyed) World.Current.ScheduleDestroy(obj); }

    /// <summary>Destroys a component at the end of the frame; destroying a transform destroys its object.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component is global::Fourfold.Engine.Transform t) { Destroy(t.GameObject); return; }
        World.Current.ScheduleDestroy(component);
    }

    /// <summary>Destroys an object right away (used by tools and by persistent singletons removing their copies).</summary>
    public static void DestroyImmediate(GameObject? obj) { if (obj != null && !obj.IsDestroyed) World.Current.DestroyNow(obj); }

    /// <summary>Keeps a root object alive across single-mode scene loads (it moves to the kept scene).</summary>
    public static void KeepAcrossLoads(GameObject obj)
    {
        var root = obj; while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        root.MoveToScene(World.Current.Scenes.KeptScene);
    }

    /// <summary>Every live object of the loaded scenes (and kept objects) carrying a <typeparamref name="T"/>.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>The first live <typeparamref name="T"/> that <see cref="FindObjectsOfType"/> would list, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = World.Current.FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Finds an active object by name or path among the loaded scenes.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.FindObject(nameOrPath);

    /// <summary>
    /// Copies an object and its children: components and their fields, read-only ones included. References inside
    /// the copied hierarchy point at the copies, and collections (arrays, lists, stacks, queues, sets, dictionaries)
    /// are copied, so a copy never shares one with its template.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? World.Current.Scenes.SceneForNewObjects;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneHierarchy(template, scene, map);
        foreach (var (src, dst) in map.ToList()) if (src is Component sc && dst is Component dc && sc is not global::Fourfold.Engine.Transform) CopyFields(sc, dc, map);
        if (parent != null) copy.Transform.SetParentWithoutActivation(parent);
        copy.RefreshActiveTree();
        if (!scene.IsPopulating) World.Current.OnSubtreeCreated(copy);
        return copy;
    }

    /// <summary>
    /// Copies the template's object (see <see cref="Instantiate(GameObject, Transform?)"/>) and returns the copy's
    /// component at the template's place.
    /// </summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var go = Instantiate(template.GameObject, parent);
        var index = template.GameObject.ComponentList.IndexOf(template);
        return (T)go.ComponentList[index];
    }

    private void RefreshActiveTree()
    {
        _activeInHierarchy = ComputeActiveInHierarchy();
        foreach (var c in Transform.Children) c.GameObject.RefreshActiveTree();
    }

    private static GameObject CloneHierarchy(GameObject src, Scene scene, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        dst._activeSelf = src._activeSelf;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.ComponentList)
        {
            if (c is global::Fourfold.Engine.Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.Attach(dst);
            dst.ComponentList.Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CloneHierarchy(child.GameObject, scene, map);
            cc.Transform.SetParentWithoutActivation(dst.Transform);
        }
        return dst;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    internal static FieldInfo[] CopyableFields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(object); k = k.BaseType)
                // Read-only fields included: a copy must hold the template's values (collections as copies of its own).
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return FieldCache[t] = list.ToArray();
        }
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in CopyableFields(src.GetType()))
        {
            if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
            f.SetValue(dst, Remap(f.GetValue(src), map));
        }
        dst.OnAttached();
    }

    // References into the copied hierarchy point at the copies; collections are copied (each copy owns its
    // own, remapped item by item); anything else is shared with the template.
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value is null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is Component or GameObject) return value; // outside the copied hierarchy: shared
        return CopyCollection(value, map) ?? value;
    }

    private static object? CopyCollection(object value, Dictionary<object, object> map)
    {
        var type = value.GetType();
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            map[value] = copy;
            for (var i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
            return copy;
        }
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var item in (IList)value) copy.Add(Remap(item, map));
            return copy;
        }
        if (definition == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            map[value] = copy;
            foreach (DictionaryEntry e in (IDictionary)value) copy[Remap(e.Key, map)!] = Remap(e.Value, map);
            return copy;
        }
        string? add = null;
        object?[]? arguments = null;
        IEnumerable items = (IEnumerable)value;
        if (definition == typeof(HashSet<>)) { add = "Add"; arguments = new[] { type.GetProperty("Comparer")!.GetValue(value) }; }
        else if (definition == typeof(Queue<>)) add = "Enqueue";
        else if (definition == typeof(Stack<>)) { add = "Push"; items = items.Cast<object?>().Reverse(); } // enumerated top first
        else if (definition == typeof(LinkedList<>)) add = "AddLast";
        if (add is null) return null;
        var made = Activator.CreateInstance(type, arguments ?? Array.Empty<object?>())!;
        map[value] = made;
        var method = type.GetMethod(add, new[] { type.GetGenericArguments()[0] })!;
        foreach (var item in items.Cast<object?>().ToList()) method.Invoke(made, new[] { Remap(item, map) });
        return made;
    }
}

/// <summary>Marks a component field that <see cref="GameObject.Instantiate(GameObject, Transform?)"/> leaves at its default in the copy (runtime state such as caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>The null-safe "exists" check for slots that may outlive their object.</summary>
public static class Alive
{
    /// <summary>True when the component is not null and neither it nor its object was destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed && !c.GameObject.IsDestroyed;

    /// <summary>True when the object is not null and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this GameObject? g) => g is not null && !g.IsDestroyed;
}
