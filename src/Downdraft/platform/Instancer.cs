using System.Collections;
using System.Reflection;

namespace Downdraft.Platform;

/// <summary>
/// Copies an object tree for instancing. Components are copied field by field; fields (also
/// inside nested reference records and lists) that point at an object or component inside the
/// copied tree are remapped to its copy, everything else (templates, sprites, data) is shared.
/// </summary>
internal static class Instancer
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static GameObject Copy(GameObject source, Scene scene)
    {
        var objects = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(source, scene, objects, components);
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var copy in components.Values)
        {
            RemapFields(copy, objects, components, records);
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

    private static void RemapFields(object target, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components, Dictionary<object, object> records)
    {
        foreach (var field in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(target);
            var mapped = Remap(value, field.FieldType, objects, components, records);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(target, mapped);
            }
        }
    }

    private static object? Remap(object? value, Type declared, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components, Dictionary<object, object> records)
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
            case IList list when value is Array || (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)):
                // Every instance gets lists of its own, as a copied object would; elements that
                // point inside the tree are remapped. Other list types are read-only and shared.
                var copy = value is Array array ? (IList)array.Clone() : (IList)Activator.CreateInstance(value.GetType(), list)!;
                if (ContainsSceneReferences(list.GetType()))
                {
                    for (var i = 0; i < copy.Count; i++)
                    {
                        copy[i] = Remap(copy[i], typeof(object), objects, components, records);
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
                    RemapFields(clone, objects, components, records);
                    return clone;
                }

                return value;
        }
    }

    /// <summary>Nested reference records of components (their <c>refs</c>) are copied per instance.</summary>
    private static bool IsReferenceRecord(Type t) => t.IsClass && t.IsNested && t.DeclaringType is { } owner && typeof(Component).IsAssignableFrom(owner);

    private static bool ContainsSceneReferences(Type listType)
    {
        var element = listType.IsArray ? listType.GetElementType()! : listType.GetGenericArguments()[0];
        return element == typeof(GameObject) || element == typeof(Transform) || typeof(Component).IsAssignableFrom(element) || element == typeof(object);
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
                    if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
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
