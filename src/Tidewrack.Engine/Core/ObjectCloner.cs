/*
 * Copies a game object with its components and children in two passes. CopyObjects first walks the
 * source tree, creates the new objects and records source-to-copy pairs in a map keyed by
 * reference. CloneTree then goes through the copied components and replaces their field values
 * through CloneValue, which looks references up in that map. The first pass has to finish before
 * the second starts, or a field pointing to a later sibling would not find its copy.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tidewrack.Engine;

/// <summary>Deep copies of object trees for Instantiate: objects, components and their field values,
/// with references into the original tree pointing at the copy's own objects.</summary>
internal static class ObjectCloner
{
    /// <summary>
    /// MemberwiseClone is protected, so reflection binds it once to a delegate that takes the
    /// instance as its argument. It runs no constructor and copies references as they are, which is
    /// why callers then rewrite the fields.
    /// </summary>
    private static readonly Func<object, object> ShallowCopy =
        (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>),
            typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    /// <summary>
    /// The key is the type alone, so the stopAt of the first call decides the list kept for that
    /// type; callers must pass the same stopAt for the same type.
    /// </summary>
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();

    public static GameObject CloneTree(GameObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyObjects(original, null, map, pairs);
        foreach (var (_, copy) in pairs)
        {
            foreach (var f in FieldsOf(copy.GetType(), typeof(Component)))
            {
                // The shallow copy still holds the source's value here, so even a NotCopied field
                // must be written. Setting null through reflection gives a value-type field its
                // default.
                f.SetValue(copy, f.IsDefined(typeof(NotCopiedAttribute)) ? null : CloneValue(f.GetValue(copy), map));
            }
        }

        return root;
    }

    private static GameObject CopyObjects(GameObject src, GameObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.Name, null, template: true)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        go.activeSelf = src.activeSelf;
        map[src] = go;
        // Transforms are mapped as well, so a component field holding a Transform of the tree is
        // redirected like one holding an object.
        map[src.Transform] = go.Transform;
        if (parent != null)
        {
            go.Transform.SetParentSilently(parent.Transform, false);
        }

        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            if (c.destroyed)
            {
                continue;
            }

            var copy = (Component)ShallowCopy(c);
            copy.ResetForCopy();
            map[c] = copy;
            // Callbacks are held back because the copy's fields still refer to the source's
            // objects until the second pass.
            go.AddComponent(copy, runCallbacks: false);
            pairs.Add((c, copy));
        }

        foreach (var child in src.Transform.children)
        {
            CopyObjects(child.GameObject, go, map, pairs);
        }

        return go;
    }

    private static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                // Something outside the copied tree isn't in the map, so the copy goes on
                // referring to that same object.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Transform t:
                return map.TryGetValue(t, out var mt) ? mt : t;
            case ISharedAsset or Delegate or Type or MemberInfo:
                return value;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType)
        {
            return value;
        }

        // Two fields sharing one list get one shared copy. Cycles end here too, because each
        // branch below registers its copy before it descends into the contents.
        if (map.TryGetValue(value, out var seen))
        {
            return seen;
        }

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            map[value] = copy;
            // Primitive elements are complete after Clone; others still refer to the source's
            // items and are replaced one by one.
            if (!type.GetElementType()!.IsPrimitive)
            {
                for (var i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(CloneValue(array.GetValue(i), map), i);
                }
            }

            return copy;
        }

        if (value is IList list && type.IsGenericType && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var item in list)
            {
                copy.Add(CloneValue(item, map));
            }

            return copy;
        }

        if (value is IDictionary dict && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry e in dict)
            {
                // Keys are carried over as they are; only values are cloned.
                copy[e.Key] = CloneValue(e.Value, map);
            }

            return copy;
        }

        if (type.Namespace != null && type.Namespace.StartsWith("System", StringComparison.Ordinal))
        {
            return value; // library objects are shared rather than guessed at
        }

        var clone = ShallowCopy(value);
        map[value] = clone;
        foreach (var f in FieldsOf(type, null))
        {
            f.SetValue(clone, f.IsDefined(typeof(NotCopiedAttribute)) ? null : CloneValue(f.GetValue(clone), map));
        }

        return clone;
    }

    /// <summary>Instance fields of the type and its bases, stopping before <paramref name="stopAt"/>.</summary>
    private static FieldInfo[] FieldsOf(Type type, Type? stopAt) => FieldCache.GetValue(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(object) && x != stopAt && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Read-only value fields keep what the shallow copy gave them, while read-only
                // reference fields are still listed so that their contents get cloned. The outer
                // loop visits each base type because GetFields doesn't return the private fields
                // of base classes.
                if (!f.IsInitOnly || !f.FieldType.IsValueType)
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    });
}
