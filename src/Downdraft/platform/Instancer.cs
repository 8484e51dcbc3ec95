using System.Collections;
using System.Reflection;

namespace Downdraft.Platform;

/// <summary>
/// Copies an object tree for instancing. Components are copied field by field; fields (also
/// inside nested reference records, lists and structs) that point at an object or component
/// inside the copied tree are remapped to its copy, everything else (templates, sprites, data)
/// is shared. A delegate to a method of a component in the tree is bound again to the copy, so
/// handlers kept in fields call the instance, never the template. A lambda that captures
/// something of the tree cannot be bound again: copying it is refused, naming the field.
/// </summary>
internal static class Instancer
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    private static readonly Dictionary<Type, bool> ReferenceHolders = [];

    public static GameObject Copy(GameObject source, Scene scene)
    {
        var objects = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(source, scene, objects, components);
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var copy in components.Values)
        {
            RemapFields(copy, objects, components, records, copy.GetType().Name);
        }

        return root;
    }

    private static GameObject CopyTree(GameObject source, Scene scene, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        var copy = GameObject.CreateClone(source, scene);
        objects[source] = copy;
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localRotationZ = source.transform.localRotationZ;
        copy.transform.localScale = source.transform.localScale;
        foreach (var c in source.Components)
        {
            var clone = c.CloneForInstance();
            clone.ResetForInstance();
            copy.AddClonedComponent(clone);
            components[c] = clone;
        }

        foreach (var child in source.Children)
        {
            copy.AddClonedChild(CopyTree(child, scene, objects, components));
        }

        return copy;
    }

    // `owner` and the field name go into a refusal's message only, so nothing is built for them on the way.
    private static void RemapFields(object target, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components, Dictionary<object, object> records, string owner)
    {
        foreach (var field in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(target);
            var mapped = Remap(value, field.FieldType, objects, components, records, owner, field.Name);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(target, mapped);
            }
        }
    }

    private static object? Remap(object? value, Type declared, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components, Dictionary<object, object> records, string owner, string field)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject go:
                return objects.TryGetValue(go, out var mappedGo) ? mappedGo : go;
            case Component c:
                return components.TryGetValue(c, out var mappedC) ? mappedC : c;
            case Transform t:
                return objects.TryGetValue(t.gameObject, out var mappedT) ? mappedT.transform : t;
            case Delegate d:
                return Rebind(d, objects, components, owner, field);
            case IList list when value is Array || (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)):
                // Every instance gets lists of its own, as a copied object would; elements that
                // point inside the tree are remapped. Other list types are read-only and shared.
                var copy = value is Array array ? (IList)array.Clone() : (IList)Activator.CreateInstance(value.GetType(), list)!;
                if (ContainsSceneReferences(list.GetType()))
                {
                    for (var i = 0; i < copy.Count; i++)
                    {
                        copy[i] = Remap(copy[i], typeof(object), objects, components, records, owner, field);
                    }
                }

                return copy;
            default:
                if (IsReferenceRecord(value.GetType()))
                {
                    if (records.TryGetValue(value, out var done))
                    {
                        return done;
                    }

                    var clone = MemberwiseCopy(value);
                    records[value] = clone;
                    RemapFields(clone, objects, components, records, owner);
                    return clone;
                }

                if (value.GetType().IsValueType && HoldsReferences(value.GetType()))
                {
                    // A boxed copy of the struct, its fields remapped, is stored back in its place.
                    var boxed = MemberwiseCopy(value);
                    RemapFields(boxed, objects, components, records, owner);
                    return boxed;
                }

                return value;
        }
    }

    /// <summary>Each target in the tree is swapped for its copy; a delegate with no such target is shared as it is.</summary>
    private static Delegate Rebind(Delegate d, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components, string owner, string field)
    {
        var calls = d.GetInvocationList();
        var rebound = new Delegate[calls.Length];
        var changed = false;
        for (var i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            object? target = call.Target switch
            {
                Component c when components.TryGetValue(c, out var mapped) => mapped,
                GameObject go when objects.TryGetValue(go, out var mapped) => mapped,
                _ => null,
            };
            if (target is null)
            {
                if (call.Target is { } other && Captures(other, objects, components, 0) is { } captured)
                {
                    throw new InvalidOperationException($"{owner}.{field}: a lambda that captures {captured} of the object being copied cannot be copied into an instance; point the field at a method of the component, or set it in Awake");
                }

                rebound[i] = call;
                continue;
            }

            rebound[i] = Delegate.CreateDelegate(call.GetType(), target, call.Method);
            changed = true;
        }

        return changed ? Delegate.Combine(rebound)! : d;
    }

    // What a compiler-made closure holds of the copied tree, if anything (captured variables, `this`, closures it nests in).
    private static string? Captures(object closure, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components, int depth)
    {
        var type = closure.GetType();
        if (depth > 8 || !type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), inherit: false))
        {
            return null;
        }

        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            switch (field.GetValue(closure))
            {
                case Component c when components.ContainsKey(c):
                    return $"'{c.GetType().Name}'";
                case GameObject go when objects.ContainsKey(go):
                    return $"'{go.name}'";
                case { } inner when Captures(inner, objects, components, depth + 1) is { } nested:
                    return nested;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether a struct has fields the copy may have to change: delegates, scene references,
    /// reference records, lists of them, or structs that hold them. Other references (a tween's
    /// handle, a text) are shared as they are, so such a struct is left alone and costs nothing.
    /// </summary>
    private static bool HoldsReferences(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || !type.IsValueType)
        {
            return false;
        }

        lock (ReferenceHolders)
        {
            if (ReferenceHolders.TryGetValue(type, out var known))
            {
                return known;
            }

            // A struct that holds itself (through a generic) is taken as holding nothing until found otherwise.
            ReferenceHolders[type] = false;
        }

        var holds = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => MayPointIntoTree(f.FieldType));
        lock (ReferenceHolders)
        {
            ReferenceHolders[type] = holds;
        }

        return holds;
    }

    private static bool MayPointIntoTree(Type t)
    {
        if (t.IsArray)
        {
            return MayPointIntoTree(t.GetElementType()!);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return MayPointIntoTree(t.GetGenericArguments()[0]);
        }

        return t == typeof(object) || t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
            || typeof(Delegate).IsAssignableFrom(t) || IsReferenceRecord(t) || HoldsReferences(t);
    }

    /// <summary>Nested reference records of components (their <c>refs</c>) are copied per instance.</summary>
    private static bool IsReferenceRecord(Type t) => t.IsClass && t.IsNested && t.DeclaringType is { } owner && typeof(Component).IsAssignableFrom(owner);

    private static bool ContainsSceneReferences(Type listType)
    {
        var element = listType.IsArray ? listType.GetElementType()! : listType.GetGenericArguments()[0];
        return element == typeof(GameObject) || element == typeof(Transform) || typeof(Component).IsAssignableFrom(element) || element == typeof(object)
            || typeof(Delegate).IsAssignableFrom(element) || (element.IsValueType && HoldsReferences(element));
    }

    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCopy(object value) => CloneMethod.Invoke(value, null)!;

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.FieldType.IsValueType || f.FieldType.IsGenericType || HoldsReferences(f.FieldType))
                    {
                        list.Add(f);
                    }
                }
            }

            cached = [.. list];
            FieldCache[type] = cached;
            return cached;
        }
    }
}
