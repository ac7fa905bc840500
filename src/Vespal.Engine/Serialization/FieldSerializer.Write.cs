/*
 * Writes an object as JSON by walking the fields of its contract. WriteObject hands each field to
 * WriteValue, which chooses the form from the declared type and returns to WriteObject for nested
 * persistable values. One path set is shared by the whole walk and holds the class instances that
 * are open at the moment, which is how cycles are found. The forms chosen here must stay in step
 * with the reading half.
 */
using System.Text.Json;

namespace Vespal.Engine.Serialization;

public sealed partial class FieldSerializer
{
    void WriteObject(Utf8JsonWriter writer, PersistContract contract, object value, HashSet<object> path)
    {
        // Structs are left out because each read of a field boxes a new copy, so identity says
        // nothing about them.
        var tracked = !contract.Type.IsValueType;
        if (tracked && !path.Add(value))
            throw new InvalidOperationException($"{TypeNames.Of(contract.Type)}: the object refers back to itself; only trees of objects can be stored");

        writer.WriteStartObject();
        foreach (var field in contract.Fields)
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.FieldType, field.GetValue(value), path, new Site(contract.Type, field.Name));
        }
        writer.WriteEndObject();

        // Removed once written, so an object reached through two fields is written twice, while
        // one that contains itself is refused.
        if (tracked) path.Remove(value);
    }

    void WriteValue(Utf8JsonWriter writer, Type type, object? value, HashSet<object> path, Site owner)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        if (ValueKinds.IsScalar(type))
        {
            WriteScalar(writer, value);
            return;
        }
        if (type.IsEnum)
        {
            WriteEnum(writer, type, value);
            return;
        }
        // Only the type needs unwrapping: a nullable with a value is already boxed as that value,
        // and an empty one was handled as null above.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            WriteValue(writer, inner, value, path, owner);
            return;
        }
        if (type.IsArray)
        {
            WriteArray(writer, type.GetElementType()!, (Array)value, path, owner);
            return;
        }
        // No type name is stored, so a subclass instance would come back as the declared type
        // without its extra fields; it is refused instead.
        if (value.GetType() != type)
            throw new InvalidOperationException($"{owner}: holds a {TypeNames.Of(value.GetType())}, but only a {TypeNames.Of(type)} itself can be stored there");
        WriteObject(writer, Contract(type), value, path);
    }

    static void WriteScalar(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case string s: WriteString(writer, s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case uint ui: writer.WriteNumberValue(ui); break;
            case ulong ul: writer.WriteNumberValue(ul); break;
            case short sh: writer.WriteNumberValue(sh); break;
            case ushort us: writer.WriteNumberValue(us); break;
            case byte by: writer.WriteNumberValue(by); break;
            case sbyte sb: writer.WriteNumberValue(sb); break;
            case char c: writer.WriteNumberValue(c); break;
            case decimal m: writer.WriteNumberValue(m); break;
            // JSON has no number for NaN or the infinities and the writer throws on them, so the
            // finite case must be tested before the plain one.
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case double d: writer.WriteStringValue(NonFiniteName(d)); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case float f: writer.WriteStringValue(NonFiniteName(f)); break;
            default: throw new NotSupportedException($"no scalar form for {value.GetType()}");
        }
    }

    /// <summary>
    /// Expects a value that is not finite; with NaN and positive infinity ruled out, only negative
    /// infinity is left. Widening a float keeps all three.
    /// </summary>
    static string NonFiniteName(double d) =>
        double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    static void WriteString(Utf8JsonWriter writer, string s)
    {
        if (ValueKinds.IsWellFormedUtf16(s))
        {
            writer.WriteStringValue(s);
            return;
        }
        // JSON text would replace the unpaired surrogate; the code units keep it.
        writer.WriteStartArray();
        // A lone U+D83D is written as [55357]; the reader tells the two forms apart by the JSON
        // kind.
        foreach (var c in s) writer.WriteNumberValue(c);
        writer.WriteEndArray();
    }

    static void WriteEnum(Utf8JsonWriter writer, Type type, object value)
    {
        var underlying = Enum.GetUnderlyingType(type);
        // Signed and unsigned types need separate conversions: ToInt64 throws for a ulong above
        // long.MaxValue, and ToUInt64 throws for a negative value such as -1.
        if (underlying == typeof(ulong) || underlying == typeof(uint) || underlying == typeof(ushort) || underlying == typeof(byte))
            writer.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    void WriteArray(Utf8JsonWriter writer, Type elementType, Array array, HashSet<object> path, Site owner)
    {
        writer.WriteStartArray();
        if (array is int[] ints)
        {
            foreach (var i in ints) writer.WriteNumberValue(i);
        }
        else
        {
            // Elements are written by their declared type, so null elements become null and a
            // subclass instance is refused just as in a field.
            for (var i = 0; i < array.Length; i++)
                WriteValue(writer, elementType, array.GetValue(i), path, owner);
        }
        writer.WriteEndArray();
    }
}
