/*
 * Serialises one scene object with a Utf8JsonWriter, using reflection for the parts that differ
 * from one component type to the next. ToJson writes the fixed members itself, then hands each
 * component to WriteMembers. WriteMembers asks Members for what can be read and gives each result
 * to WriteValue, which calls back into WriteMembers when a value is a plain record. The depth
 * passed along this loop is what ends it. No state is kept between calls; the writer is the one
 * thing the methods share.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Downdraft.Platform;

namespace Downdraft.Desktop.Scripting;

/// <summary>
/// An object as one line of JSON: its name and path, active flags, transform, and for each
/// component its type, enabled flag and public fields and properties. References to scene
/// objects and components are written as their paths, assets as their names, so the line stays
/// short and never recurses through the scene; plain records (such as a component's refs) are
/// written field by field.
/// </summary>
public static class ObjectDump
{
    /// <summary>
    /// Values at depths 1 to 3 may open as lists or records; at depth 4 they are written with
    /// ToString. A component's own members are at depth 1, so a record in a list in a component
    /// sits at depth 2 and its fields at depth 3.
    /// </summary>
    private const int MaxDepth = 4;
    /// <summary>
    /// The cap holds for each list value separately, not for the whole dump, and does not apply to
    /// the children and components arrays.
    /// </summary>
    private const int MaxItems = 64;

    public static string ToJson(GameObject target)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes its last bytes into the
        // buffer. Reading the buffer inside the block could give cut-off or empty JSON.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("path", target.Path);
            json.WriteBoolean("activeSelf", target.activeSelf);
            json.WriteBoolean("activeInHierarchy", target.activeInHierarchy);
            var t = target.transform;
            json.WritePropertyName("transform");
            json.WriteStartObject();
            WriteVector(json, "localPosition", t.localPosition);
            WriteVector(json, "position", t.position);
            json.WriteNumber("localRotationZ", t.localRotationZ);
            json.WriteNumber("rotationZ", t.rotationZ);
            WriteVector(json, "localScale", t.localScale);
            WriteVector(json, "lossyScale", t.lossyScale);
            json.WriteEndObject();
            json.WritePropertyName("children");
            json.WriteStartArray();
            foreach (var child in target.Children)
            {
                // Children are given by name only; dumping one of them takes a call of its own.
                json.WriteStringValue(child.name);
            }

            json.WriteEndArray();
            json.WritePropertyName("components");
            json.WriteStartArray();
            foreach (var component in target.Components)
            {
                json.WriteStartObject();
                json.WriteString("type", component.GetType().Name);
                json.WriteBoolean("enabled", component.enabled);
                // Passing Component as the stop type leaves out the members that Component itself
                // declares, so what remains is mostly what the concrete type adds.
                WriteMembers(json, component, typeof(Component), 0);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteVector(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WritePropertyName(name);
        WriteValue(json, v, 0);
    }

    /// <summary>
    /// Values are written at depth + 1, so a caller passes the depth of the owner, not that of its
    /// members.
    /// </summary>
    private static void WriteMembers(Utf8JsonWriter json, object owner, Type? stopAt, int depth)
    {
        foreach (var (name, read) in Members(owner.GetType(), stopAt))
        {
            object? value;
            try
            {
                // The value is read before its name is written. If the getter throws, the member
                // can then be skipped whole; a name already written would be left without a value
                // and break the JSON.
                value = read(owner);
            }
            catch (TargetInvocationException)
            {
                // A property that throws in this state (an engine reference before start) is left out.
                continue;
            }

            json.WritePropertyName(name);
            WriteValue(json, value, depth + 1);
        }
    }

    /// <summary>
    /// Yields the fields first, then the properties, each with a delegate that reads it from an
    /// owner. A null stopAt filters nothing, since each member found has a declaring type.
    /// Delegates are left out because they hold code, not data.
    /// </summary>
    private static IEnumerable<(string Name, Func<object, object?> Read)> Members(Type type, Type? stopAt)
    {
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var field in type.GetFields(Flags))
        {
            if (field.DeclaringType != stopAt && !typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                yield return (field.Name, field.GetValue);
            }
        }

        // An indexer needs arguments and a write-only property has no getter, so neither can be
        // read from the owner alone.
        foreach (var property in type.GetProperties(Flags))
        {
            // A span (a particle buffer) cannot be boxed for reflection; its count is a member of its own.
            if (property.DeclaringType != stopAt && property.GetIndexParameters().Length == 0 && property.GetMethod is not null
                && !property.PropertyType.IsByRefLike && !property.PropertyType.IsPointer
                && !typeof(Delegate).IsAssignableFrom(property.PropertyType) && property.Name != "EqualityContract")
            {
                yield return (property.Name, property.GetValue);
            }
        }
    }

    /// <summary>
    /// The order of the cases matters: a string is also an IEnumerable and would come out as a list
    /// of characters, and scene objects must be caught before the default case can open them as
    /// records.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case float f:
                WriteNumber(json, f);
                break;
            case double d:
                WriteNumber(json, d);
                break;
            // Decimal holds each of these integer types exactly, even the largest ulong, so one
            // call serves them all.
            case int or long or short or byte or uint or ulong or ushort or sbyte or decimal:
                json.WriteNumberValue(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            // An enum is a non-primitive value type, so without this case IsPlainData would accept
            // it and it would be written as an object.
            case Enum e:
                json.WriteStringValue(e.ToString());
                break;
            case Vector2 v:
                json.WriteStartArray();
                WriteNumber(json, v.X);
                WriteNumber(json, v.Y);
                json.WriteEndArray();
                break;
            case Vector3 v:
                json.WriteStartArray();
                WriteNumber(json, v.X);
                WriteNumber(json, v.Y);
                WriteNumber(json, v.Z);
                json.WriteEndArray();
                break;
            case RgbaColor c:
                json.WriteStartArray();
                WriteNumber(json, c.r);
                WriteNumber(json, c.g);
                WriteNumber(json, c.b);
                WriteNumber(json, c.a);
                json.WriteEndArray();
                break;
            case GameObject go:
                json.WriteStringValue(go.Path);
                break;
            case Component c:
                json.WriteStringValue(c.gameObject.Path + ":" + c.GetType().Name);
                break;
            case Transform t:
                json.WriteStringValue(t.gameObject.Path);
                break;
            case Sprite or AudioClip or VideoClip:
                json.WriteStringValue(AssetName(value));
                break;
            // A dictionary comes through here too: at depth 1 its pairs are at depth 2, open as
            // plain value types, and their Key and Value are at depth 3. A list at depth 4 falls
            // to the default case.
            case IEnumerable items when depth < MaxDepth:
                json.WriteStartArray();
                var n = 0;
                foreach (var item in items)
                {
                    // A list of 64 items is written whole with no marker; one of 65 gets 64 items
                    // and then "...". Stopping here also ends a sequence that has no end.
                    if (n++ == MaxItems)
                    {
                        json.WriteStringValue("...");
                        break;
                    }

                    WriteValue(json, item, depth + 1);
                }

                json.WriteEndArray();
                break;
            default:
                // The depth test is what stops records that refer to each other in a circle.
                if (depth < MaxDepth && IsPlainData(value.GetType()))
                {
                    json.WriteStartObject();
                    // The depth is passed unchanged because WriteMembers adds the one level
                    // itself.
                    WriteMembers(json, value, null, depth);
                    json.WriteEndObject();
                }
                else
                {
                    json.WriteStringValue(value.ToString());
                }

                break;
        }
    }

    private static string AssetName(object asset) => asset switch
    {
        Sprite s => s.name,
        AudioClip a => a.name,
        VideoClip v => v.name,
        _ => "",
    };

    // Records and small classes of the game (a refs record, a tuning block); engine services and
    // anything else are written by name only, so a dump never walks the whole engine.
    private static bool IsPlainData(Type type) =>
        type.Namespace is { } ns && (ns == "Downdraft" || ns.StartsWith("Downdraft.", StringComparison.Ordinal)) && ns != "Downdraft.Platform"
        || type.IsValueType && !type.IsPrimitive;

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so they are written as strings
    /// such as "NaN".
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter json, double v)
    {
        if (double.IsFinite(v))
        {
            json.WriteNumberValue(v);
        }
        else
        {
            json.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Kept apart from the double overload so that a float prints in its own shortest form: 0.1f
    /// gives 0.1, where widening it first would give 0.10000000149011612.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter json, float v)
    {
        if (float.IsFinite(v))
        {
            json.WriteNumberValue(v);
        }
        else
        {
            json.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
