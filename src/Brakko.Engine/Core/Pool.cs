using System.Collections;

namespace Brakko.Engine;

/// <summary>Objects kept for reuse: a request takes the first one whose object is inactive, and only when every one
/// is in use is a new copy of the template made and added. Holds scene objects or components of them; the
/// objects stay in the pool for its whole life, in the order they were made.</summary>
public sealed class Pool<T> : IReadOnlyList<T>, ICopiedCollection where T : class
{
    readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>The scene object of an entry (the entry itself when the pool holds objects).</summary>
    public static SceneObject ObjectOf(T item) => item as SceneObject ?? ((Component)(object)item).SceneObject;

    /// <summary>The first entry whose object is inactive (free), or null when all are in use.</summary>
    public T? FirstFree()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var o = ObjectOf(items[i]);
            if (!o.ActiveSelf && !o.IsDestroyed && !o.IsDestroying)
            {
                return items[i];
            }
        }
        return null;
    }

    /// <summary>A free entry, or a new copy of <paramref name="template"/> (under <paramref name="parent"/>, as
    /// active as the template) added to the pool; <paramref name="made"/> tells which. Null when the copy lacks
    /// the pooled component (the copy is then destroyed).</summary>
    public T? Take(SceneObject template, Transform? parent, out bool made)
    {
        var free = FirstFree();
        if (free != null)
        {
            made = false;
            return free;
        }
        made = true;
        var copy = SceneObject.Instantiate(template, parent);
        T? item = copy as T ?? copy.GetComponent<T>();
        if (item == null)
        {
            SceneObject.Destroy(copy);
            return null;
        }
        items.Add(item);
        return item;
    }

    /// <summary>Adds an entry made by the caller (a pool of objects built in code rather than copied).</summary>
    public void Add(T item) => items.Add(item);

    /// <summary>Destroys every entry's object and empties the pool.</summary>
    public void DestroyAll()
    {
        for (int i = 0; i < items.Count; i++)
        {
            SceneObject.Destroy(ObjectOf(items[i]));
        }
        items.Clear();
    }

    object ICopiedCollection.CopyWith(Dictionary<object, object> map)
    {
        var copy = new Pool<T>();
        for (int i = 0; i < items.Count; i++)
        {
            copy.items.Add(map.TryGetValue(items[i], out var m) ? (T)m : items[i]);
        }
        return copy;
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}

/// <summary>A collection of the engine's own that a copied component gets a copy of, entries remapped.</summary>
interface ICopiedCollection
{
    object CopyWith(Dictionary<object, object> map);
}
