/*
 * Keeps the live objects and components in lists and takes each component through its life:
 * create, enable, start, update, disable, destroy. Activation queues a start step, RunStarts runs
 * it, and RunUpdates then calls the started components whose type overrides OnUpdate. Destruction
 * is asked for with RequestDestroy and carried out by FlushDestroyed, which also drops dead
 * entries from the lists; until then, walks and lookups have to test the destroyed flags. Clone
 * copies a whole tree, points the copy's references at itself and only then activates it. The
 * state is static and used without locks, so calls must not overlap on different threads.
 */
using System.Collections;
using System.Reflection;

namespace Brakko.Engine;

/// <summary>The registry of live objects and components: creation order, start steps, per-frame lists and deferred
/// destruction, which <see cref="Engine.Step"/> calls in its frame order.</summary>
static class ObjectRegistry
{
    static readonly List<SceneObject> objects = new();
    static readonly List<Component> all = new();
    /// <summary>
    /// The part of the component list whose types override OnUpdate, in creation order, so a frame
    /// does not visit the rest.
    /// </summary>
    static readonly List<Component> updatables = new();
    /// <summary>
    /// Components enabled but not yet started. The startQueued flag keeps a component from being
    /// entered twice while it waits.
    /// </summary>
    static readonly List<Component> pendingStart = new();
    static readonly List<SceneObject> destroyQueue = new();
    static readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// Answer per concrete type, so reflection runs once for each type. It depends on the type
    /// alone, which is why Reset leaves it filled.
    /// </summary>
    static readonly Dictionary<Type, bool> overridesUpdate = new();
    static int creationCounter;
    /// <summary>
    /// Set by a destruction and read at the end of FlushDestroyed, so many destructions in one
    /// frame cost a single pass over the lists.
    /// </summary>
    static bool pruneNeeded;

    internal static Scene Survivors { get; private set; } = new("DontDestroyOnLoad", -1);

    internal static Scene Active { get; set; } = new("", -1);

    /// <summary>While a builder runs, objects go into the scene being built.</summary>
    internal static Scene? Building { get; set; }

    internal static Scene SceneForNewObjects => Building ?? Active;

    internal static int ObjectCount => objects.Count;

    internal static void Reset()
    {
        // Walks a copy of the list, because an OnDestroy step may create objects and so add to the
        // list. Only roots are picked, as DestroyNow takes their children along. The lists are
        // cleared afterwards, which also drops whatever those steps added.
        foreach (var o in objects.ToArray())
        {
            if (!o.IsDestroyed && o.Transform.Parent == null)
            {
                DestroyNow(o);
            }
        }
        objects.Clear();
        all.Clear();
        updatables.Clear();
        pendingStart.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        Survivors = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("", -1);
        Building = null;
        creationCounter = 0;
    }

    internal static void Register(SceneObject o) => objects.Add(o);

    internal static void Register(Component c)
    {
        c.creationOrder = creationCounter++;
        all.Add(c);
        var type = c.GetType();
        if (!overridesUpdate.TryGetValue(type, out bool has))
        {
            // The lookup yields the most derived OnUpdate; if Component itself declares it,
            // nothing overrides it and the component stays out of the update list.
            var m = type.GetMethod(nameof(Component.OnUpdate), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            has = m != null && m.DeclaringType != typeof(Component);
            overridesUpdate[type] = has;
        }
        if (has)
        {
            updatables.Add(c);
        }
    }

    // Activation steps

    internal static void Activate(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        if (!c.created)
        {
            // Set before the call, so a creation step that leads back here does not run OnCreate
            // again.
            c.created = true;
            c.OnCreate();
            // OnCreate may have destroyed the component or switched its object off. It then stays
            // created but not enabled, and a later Activate skips OnCreate and goes on to
            // enabling.
            if (c.destroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (c.Enabled)
        {
            EnableComponent(c);
        }
    }

    /// <summary>
    /// The enabledCalled flag pairs OnEnable with OnDisable: a second enable without a disable
    /// between them does nothing. The start step is queued only until it has run once, so switching
    /// a started component off and on calls OnEnable again but not OnStart.
    /// </summary>
    internal static void EnableComponent(Component c)
    {
        if (c.enabledCalled)
        {
            return;
        }
        c.enabledCalled = true;
        c.OnEnable();
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            pendingStart.Add(c);
        }
    }

    internal static void Deactivate(Component c)
    {
        if (c.created && c.Enabled)
        {
            DisableComponent(c);
        }
    }

    /// <summary>
    /// Does nothing unless OnEnable has run. The flag is cleared first, so a nested call returns at
    /// once, and the component's routines are stopped before OnDisable runs.
    /// </summary>
    internal static void DisableComponent(Component c)
    {
        if (!c.enabledCalled)
        {
            return;
        }
        c.enabledCalled = false;
        Routines.StopAllOf(c);
        c.OnDisable();
    }

    // Destruction

    internal static void RequestDestroy(SceneObject? o)
    {
        // An object already marked, by its own request or through a parent, is not queued again.
        if (o == null || o.IsDestroyed || o.IsDestroying)
        {
            return;
        }
        MarkDestroying(o);
        // Only the top of the tree is queued, because DestroyNow works down through the children
        // itself.
        destroyQueue.Add(o);
    }

    /// <summary>
    /// Marks the whole tree at the time of the request, so RunUpdates and the typed lookups skip
    /// its components for the rest of the frame, although the objects exist until the flush.
    /// </summary>
    static void MarkDestroying(SceneObject o)
    {
        o.IsDestroying = true;
        for (int i = 0; i < o.components.Count; i++)
        {
            o.components[i].OnDestroyRequested();
        }
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            MarkDestroying(ch[i].SceneObject);
        }
    }

    internal static void RequestDestroy(Component? c)
    {
        if (c == null || c.destroyed)
        {
            return;
        }
        c.OnDestroyRequested();
        componentDestroyQueue.Add(c);
    }

    /// <summary>
    /// Single components go first, then whole objects. Both loops read the count anew on each pass,
    /// so requests added to the queue being walked are handled too. A component request made while
    /// objects are being destroyed stays queued for the next flush, since that queue was already
    /// walked and cleared.
    /// </summary>
    internal static void FlushDestroyed()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(componentDestroyQueue[i]);
        }
        componentDestroyQueue.Clear();
        // Destruction steps may ask for more destruction: keep going until the queue is empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }
        destroyQueue.Clear();
        if (pruneNeeded)
        {
            Prune();
        }
    }

    static void DestroyComponentNow(Component c)
    {
        // The same component can be queued more than once; later entries end here.
        if (c.destroyed)
        {
            return;
        }
        if (c.SceneObject.ActiveInHierarchy)
        {
            Deactivate(c);
        }
        // Stops routines again, for a component that was not enabled or whose OnDisable started
        // one.
        Routines.StopAllOf(c);
        c.destroyed = true;
        // OnDestroy answers OnCreate: a component that was never active gets neither.
        if (c.created)
        {
            c.OnDestroy();
        }
        c.SceneObject.components.Remove(c);
        pruneNeeded = true;
    }

    internal static void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        o.IsDestroying = true;
        if (o.ActiveInHierarchy)
        {
            o.SetActive(false);
        }
        var ch = o.Transform.Children;
        // Runs backwards because each child takes itself out of its parent at the end of its own
        // call, which would shift the later indices of a forward loop. Children are thus gone
        // before this object's own components get OnDestroy.
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            DestroyNow(ch[i].SceneObject);
        }
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            Routines.StopAllOf(c);
            Tweens.CancelFor(o);
            c.destroyed = true;
            if (c.created)
            {
                c.OnDestroy();
            }
        }
        o.IsDestroyed = true;
        // Must come before RemoveFromParent: after it, a child would have no parent either and
        // would be taken for a root.
        if (o.Transform.Parent == null)
        {
            o.DetachRootFromScene();
        }
        o.Transform.RemoveFromParent();
        pruneNeeded = true;
    }

    /// <summary>
    /// Called only after both destruction queues have been walked. RemoveAll keeps the remaining
    /// entries in order, so updates and lookups still go by creation order.
    /// </summary>
    static void Prune()
    {
        pruneNeeded = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        all.RemoveAll(static c => c.destroyed);
        updatables.RemoveAll(static c => c.destroyed);
    }

    // Lookup

    internal static SceneObject? FindByName(string name)
    {
        // The earliest registered match wins when several active objects share the name.
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }
        return null;
    }

    internal static SceneObject? FindByTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                return o;
            }
        }
        return null;
    }

    internal static List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                list.Add(o);
            }
        }
        return list;
    }

    /// <summary>
    /// T need not be a component type; an interface works too, since each component is tested
    /// against it. The earliest created match is returned, or null if there is none.
    /// </summary>
    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is T t && !c.destroyed && !c.SceneObject.IsDestroying && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                return t;
            }
        }
        return null;
    }

    internal static List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is T t && !c.destroyed && !c.SceneObject.IsDestroying && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                list.Add(t);
            }
        }
        return list;
    }

    // Frame steps

    internal static void RunStarts()
    {
        // Starts may add components; those queued during this pass start here too.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            // Cleared even if the start is skipped below, so a component that is inactive now can
            // be queued again by its next enable.
            c.startQueued = false;
            if (c.destroyed || c.started || !c.IsActiveAndEnabled)
            {
                continue;
            }
            // Set before OnStart, so disabling and enabling the component inside its own start
            // step does not queue a second start.
            c.started = true;
            c.OnStart();
        }
        pendingStart.Clear();
    }

    internal static void RunUpdates()
    {
        // The count is taken once, so components made during the pass wait for a later frame. With
        // 5 entries, one added by the third lands at index 5 and is not reached. Entries do not
        // move meanwhile, as destruction only marks them until the flush.
        int count = updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updatables[i];
            if (c.started && !c.destroyed && c.enabledCalled && !c.SceneObject.IsDestroying)
            {
                c.OnUpdate();
            }
        }
    }

    // Cloning

    internal static SceneObject Clone(SceneObject template, Transform? parent)
    {
        // Maps each object, transform and component of the template to its copy, by identity, so a
        // type with its own Equals cannot cause a false match.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CloneTree(template, parent, map, pairs);
        // Remapping waits until the map is complete, because a component may refer to an object
        // copied later. If a parent's component holds its child's transform, the child's entry
        // exists only after the whole tree is copied.
        foreach (var (src, dst) in pairs)
        {
            RemapFields(dst, map);
            dst.OnCloned(src);
        }
        // Steps run once the whole copy exists, so creation steps see their remapped references.
        if (root.ActiveInHierarchy)
        {
            ActivateTree(root);
        }
        return root;
    }

    static SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObjectBuilder(src.Name).Object;
        dst.Tag = src.Tag;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalEulerAngles = src.Transform.LocalEulerAngles;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null)
        {
            dst.Transform.SetParent(parent);
        }
        // Being active in the hierarchy takes both the object's own flag and an active parent. A
        // child switched on under a parent that is off is stored as on itself but inactive.
        // Parents are copied first, so their state is already known here.
        SceneObjectBuilder.SetActiveQuiet(dst, src.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy));
        SceneObjectBuilder.SetSelfQuiet(dst, src.ActiveSelf);
        foreach (var c in src.components)
        {
            if (c.destroyed)
            {
                continue;
            }
            var copy = c.CloneFor(dst);
            dst.components.Add(copy);
            Register(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children.ToArray())
        {
            CloneTree(child.SceneObject, dst.Transform, map, pairs);
        }
        return dst;
    }

    /// <summary>
    /// Parents' components are activated before children's. The active test is repeated for each
    /// object, so a creation step that switches a child off keeps that child's components from
    /// being activated here.
    /// </summary>
    static void ActivateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        for (int i = 0; i < o.components.Count; i++)
        {
            Activate(o.components[i]);
        }
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            ActivateTree(ch[i].SceneObject);
        }
    }

    /// <summary>
    /// Fields worth examining for each concrete component type, found once by reflection and kept
    /// across Reset.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> copiedFields = new();

    /// <summary>Makes the copy's state its own: references into the copied tree point at the copy's objects, and
    /// every array, list, set, dictionary and click-action list is a new one (a button's bound actions carried over,
    /// actions added by code not). Pictures, sounds, records and objects outside the tree stay shared.</summary>
    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        var type = c.GetType();
        if (!copiedFields.TryGetValue(type, out var fields))
        {
            var list = new List<FieldInfo>();
            // Goes up class by class because reflection on a derived type does not return the
            // private fields of its bases. It stops before Component, whose own fields are left
            // alone.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    // Value types, strings and delegates are passed over, so the copy keeps the
                    // values it already has in them.
                    if (!ft.IsValueType && ft != typeof(string) && !typeof(Delegate).IsAssignableFrom(ft))
                    {
                        list.Add(f);
                    }
                }
            }
            fields = list.ToArray();
            copiedFields[type] = fields;
        }
        foreach (var f in fields)
        {
            object? v = f.GetValue(c);
            if (v == null)
            {
                continue;
            }
            object? copy = CopyValue(v, map);
            if (!ReferenceEquals(copy, v))
            {
                f.SetValue(c, copy);
            }
        }
    }

    /// <summary>
    /// Returns the copy's counterpart for something in the tree, a new collection for a known kind,
    /// or the same reference to share it. The map is asked first, and the engine's own collections
    /// come before the general cases.
    /// </summary>
    static object CopyValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped))
        {
            return mapped;
        }
        switch (v)
        {
            case ClickEvent click:
                return click.CopyBound();
            case ICopiedCollection own:
                return own.CopyWith(map);
            case Array arr:
                {
                    // Clone copies one level only, so elements are still the template's. Those
                    // found in the map are then replaced: with B in the tree and X outside it, [B,
                    // X] becomes [B', X].
                    var copy = (Array)arr.Clone();
                    if (!arr.GetType().GetElementType()!.IsValueType)
                    {
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e != null && map.TryGetValue(e, out var m))
                            {
                                copy.SetValue(m, i);
                            }
                        }
                    }
                    return copy;
                }
            case IList list when v.GetType().IsGenericType:
                {
                    // Needs a type with a constructor that takes an int, which for List is the
                    // starting capacity; the list still begins empty and is filled below.
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var e in list)
                    {
                        copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                    }
                    return copy;
                }
            default:
                {
                    var t = v.GetType();
                    if (t.IsGenericType && t.Namespace == "System.Collections.Generic" && v is IEnumerable)
                    {
                        // Sets, dictionaries, queues and stacks: a new collection with the same entries.
                        return CopyCollection(v, t);
                    }
                    return v;
                }
        }
    }

    static object CopyCollection(object v, Type t)
    {
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(Stack<>))
        {
            // A stack enumerates top first; building from that order would turn it over.
            var items = ((IEnumerable)v).Cast<object>().Reverse().ToList();
            // Pushing 1, 2, 3 enumerates as 3, 2, 1; reversed to 1, 2, 3 and pushed again, 3 is on
            // top as before.
            var stack = Activator.CreateInstance(t)!;
            var push = t.GetMethod("Push")!;
            foreach (var e in items)
            {
                push.Invoke(stack, [e]);
            }
            return stack;
        }
        // Keep the comparer of a set or dictionary (a name lookup may ignore case).
        var comparer = t.GetProperty("Comparer")?.GetValue(v);
        foreach (var ctor in t.GetConstructors())
        {
            var ps = ctor.GetParameters();
            // Looks for a constructor taking the entries and a comparer, such as those of HashSet
            // and Dictionary. The generic test on the first parameter rules out the one taking a
            // capacity and a comparer.
            if (comparer != null && ps.Length == 2 && ps[1].ParameterType.IsInstanceOfType(comparer) && ps[0].ParameterType.IsGenericType
                && (ps[0].ParameterType.GetGenericTypeDefinition() == typeof(IEnumerable<>) || ps[0].ParameterType.GetGenericTypeDefinition() == typeof(IDictionary<,>))
                && ps[0].ParameterType.IsAssignableFrom(t))
            {
                return ctor.Invoke([v, comparer]);
            }
        }
        // Reached when there is no comparer or no constructor takes one. A Queue is built here and
        // keeps its order, since it enumerates oldest first.
        foreach (var ctor in t.GetConstructors())
        {
            var ps = ctor.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType.IsGenericType
                && (ps[0].ParameterType.GetGenericTypeDefinition() == typeof(IEnumerable<>) || ps[0].ParameterType.GetGenericTypeDefinition() == typeof(IDictionary<,>))
                && ps[0].ParameterType.IsAssignableFrom(t))
            {
                return ctor.Invoke([v]);
            }
        }
        // With no fitting constructor the same collection is returned; RemapFields then sees an
        // unchanged reference and leaves the field shared.
        return v;
    }
}
