using System.Reflection;

namespace Brakko.Engine;

/// <summary>An object of a scene: name, tag, active flag, a transform, children and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;

    /// <summary>Creates an object in the scene being built (or the loaded scene), active and at the origin.</summary>
    public SceneObject(string name = "New Object")
    {
        Name = name;
        Transform = new Transform(this);
        Scene = ObjectRegistry.SceneForNewObjects;
        Scene.roots.Add(this);
        activeInHierarchy = true;
        ObjectRegistry.Register(this);
    }

    public SceneObject(string name, Transform? parent) : this(name)
    {
        if (parent != null)
        {
            Transform.SetParent(parent);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool SurvivesSceneLoads => Scene == ObjectRegistry.Survivors;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1721:Property names should not match get methods", Justification = "The engine's vocabulary: Components lists all, GetComponents<T> fills a list by type.")]
    public IReadOnlyList<Component> Components => components;

    public override string ToString() => Name;

    // Components

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException(type.Name + " is not a component.", nameof(type));
        }
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    Component Attach(Component c)
    {
        c.SceneObject = this;
        components.Add(c);
        ObjectRegistry.Register(c);
        if (activeInHierarchy)
        {
            ObjectRegistry.Activate(c);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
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
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object's component, else the first found depth-first in its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].SceneObject.GetComponentInChildren<T>(includeInactive);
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
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        GetComponents(results);
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            ch[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    // Activation

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        activeSelf = value;
        RefreshHierarchy();
    }

    internal void ParentChanged() => RefreshHierarchy();

    internal void SetHierarchyQuiet(bool value) => activeInHierarchy = value;

    internal void SetSelfQuiet(bool value) => activeSelf = value;

    void RefreshHierarchy()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy;
        bool now = activeSelf && parentActive && !IsDestroyed;
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        // Components of this object first, then the children, in order.
        for (int i = 0; i < components.Count; i++)
        {
            if (now)
            {
                ObjectRegistry.Activate(components[i]);
            }
            else
            {
                ObjectRegistry.Deactivate(components[i]);
            }
            // An activation step may have deactivated us again.
            if (activeInHierarchy != now)
            {
                return;
            }
        }
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            ch[i].SceneObject.RefreshHierarchy();
        }
    }

    // Scenes

    internal void MoveToScene(Scene target)
    {
        if (Scene == target)
        {
            return;
        }
        Scene.roots.Remove(this);
        Scene = target;
        if (Transform.Parent == null)
        {
            target.roots.Add(this);
        }
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            ch[i].SceneObject.MoveToSceneRecursive(target);
        }
    }

    void MoveToSceneRecursive(Scene target)
    {
        Scene = target;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            ch[i].SceneObject.MoveToSceneRecursive(target);
        }
    }

    internal void DetachRootFromScene()
    {
        Scene.roots.Remove(this);
    }

    internal void AttachRootToScene()
    {
        if (Transform.Parent == null && !Scene.roots.Contains(this))
        {
            Scene.roots.Add(this);
        }
    }

    /// <summary>Marks this object's root to survive scene loads, with all its children.</summary>
    public void SurviveSceneLoads()
    {
        var root = Transform;
        while (root.Parent != null)
        {
            root = root.Parent;
        }
        root.SceneObject.MoveToScene(ObjectRegistry.Survivors);
    }

    // Creation and lookup

    /// <summary>A copy of the template with all its components and children; references inside the copied hierarchy point to the copy.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => ObjectRegistry.Clone(template, parent);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var copy = ObjectRegistry.Clone(templateComponent.SceneObject, parent);
        int index = templateComponent.SceneObject.components.IndexOf(templateComponent);
        return (T)copy.components[index];
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(SceneObject? target) => ObjectRegistry.RequestDestroy(target);

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? target) => ObjectRegistry.RequestDestroy(target);

    /// <summary>An active object with this name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => ObjectRegistry.FindByName(name);

    /// <summary>An active object with this tag.</summary>
    public static SceneObject? FindWithTag(string tag) => ObjectRegistry.FindByTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => ObjectRegistry.FindAllByTag(tag);

    /// <summary>The first live component of the class in the loaded scenes, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => ObjectRegistry.FindFirst<T>(includeInactive);

    /// <summary>Every live component of the class in the loaded scenes, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => ObjectRegistry.FindAll<T>(includeInactive);

    internal static readonly BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
}
