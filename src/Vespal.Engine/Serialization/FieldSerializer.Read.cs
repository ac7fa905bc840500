/*
 * Rebuilds objects from parsed JSON, led by the declared types in the contract and not by anything
 * in the text. ReadObject creates an instance and fills its fields through ReadValue, which picks
 * a reader by type and comes back to ReadObject for nested persistable types. A Site naming the
 * type and field travels down with each value, so that Fail can say where the data did not match.
 * The accepted forms mirror those the writing half produces.
 */
using System.Text.Json;

namespace Vespal.Engine.Serialization;

public sealed partial class FieldSerializer
{
    object ReadObject(JsonElement element, PersistContract contract, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new PersistFormatException($"{where}: expected an object, found {Describe(element)}");

        // The instance is held as object, so a struct stays in one box and each SetValue below
        // changes that same box.
        var instance = contract.Create();
        foreach (var field in contract.Fields)
        {
            // The loop follows the contract, so unknown members are not looked at, and a missing
            // one leaves what Create put there. If a name occurs twice, the last one counts.
            if (element.TryGetProperty(field.Name, out var stored))
                field.SetValue(instance, ReadValue(stored, field.FieldType, new Site(contract.Type, field.Name)));
        }
        return instance;
    }

    object? ReadValue(JsonElement element, Type type, Site site)
    {
        var inner = Nullable.GetUnderlyingType(type);
        if (element.ValueKind == JsonValueKind.Null)
        {
            // Null suits references and nullables only: it loads into an int? field but fails for
            // an int field.
            if (type.IsValueType && inner is null) throw Fail(site, $"a value of type {type.Name}", element);
            return null;
        }
        // A boxed nullable is just its boxed inner value, so the result of the inner type can be
        // stored as it is.
        if (inner is not null) return ReadValue(element, inner, site);
        if (ValueKinds.IsScalar(type)) return ReadScalar(element, type, site);
        if (type.IsEnum) return ReadEnum(element, type, site);
        if (type.IsArray) return ReadArray(element, type.GetElementType()!, site);
        return ReadObject(element, Contract(type), site.ToString());
    }

    static object ReadScalar(JsonElement e, Type type, Site site)
    {
        if (type == typeof(string)) return ReadString(e, site);
        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(site, "true or false", e),
            };
        }
        if (type == typeof(double)) return ReadDouble(e, site);
        if (type == typeof(float)) return ReadSingle(e, site);

        if (e.ValueKind != JsonValueKind.Number) throw Fail(site, $"a number ({type.Name})", e);
        // Each arm boxes the exact target type, or gives null when the number does not fit. For a
        // byte, 300 and 1.5 both give null and so end in the failure below.
        object? value = type switch
        {
            _ when type == typeof(int) => e.TryGetInt32(out var v) ? v : null,
            _ when type == typeof(long) => e.TryGetInt64(out var v) ? v : null,
            _ when type == typeof(uint) => e.TryGetUInt32(out var v) ? v : null,
            _ when type == typeof(ulong) => e.TryGetUInt64(out var v) ? v : null,
            _ when type == typeof(short) => e.TryGetInt16(out var v) ? v : null,
            _ when type == typeof(ushort) => e.TryGetUInt16(out var v) ? v : null,
            _ when type == typeof(byte) => e.TryGetByte(out var v) ? v : null,
            _ when type == typeof(sbyte) => e.TryGetSByte(out var v) ? v : null,
            _ when type == typeof(char) => e.TryGetUInt16(out var v) ? (char)v : null,
            _ when type == typeof(decimal) => e.TryGetDecimal(out var v) ? v : null,
            _ => throw new NotSupportedException($"{site}: no scalar form for {type}"),
        };
        return value ?? throw Fail(site, $"a number that fits {type.Name}", e);
    }

    static string ReadString(JsonElement e, Site site)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
        // The array form carries strings with unpaired surrogates: [55357] becomes the single unit
        // U+D83D. An empty array gives an empty string.
        if (e.ValueKind != JsonValueKind.Array) throw Fail(site, "a string", e);
        var units = new char[e.GetArrayLength()];
        var i = 0;
        foreach (var unit in e.EnumerateArray())
        {
            if (unit.ValueKind != JsonValueKind.Number || !unit.TryGetUInt16(out var c)) throw Fail(site, "a UTF-16 code unit", unit);
            units[i++] = (char)c;
        }
        return new string(units);
    }

    static double ReadDouble(JsonElement e, Site site)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d)) return d;
        return e.ValueKind == JsonValueKind.String ? NonFinite(e, site) : throw Fail(site, "a number", e);
    }

    static float ReadSingle(JsonElement e, Site site)
    {
        // Parsed straight to float, since going through double could round twice.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f)) return f;
        return e.ValueKind == JsonValueKind.String ? (float)NonFinite(e, site) : throw Fail(site, "a number", e);
    }

    /// <summary>
    /// The names are matched exactly, including case, and are the ones NonFiniteName writes.
    /// </summary>
    static double NonFinite(JsonElement e, Site site) => e.GetString() switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => throw Fail(site, "a number, \"NaN\", \"Infinity\" or \"-Infinity\"", e),
    };

    static object ReadEnum(JsonElement e, Type type, Site site)
    {
        var underlying = Enum.GetUnderlyingType(type);
        var raw = ReadScalar(e, underlying, site);
        // The number must fit the underlying type, but need not be a named member, so combined
        // flags and unnamed values load unchanged.
        return Enum.ToObject(type, raw);
    }

    Array ReadArray(JsonElement e, Type elementType, Site site)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(site, "an array", e);
        var length = e.GetArrayLength();
        // Reads ints straight into the array, which spares boxing each element; int? elements take
        // the general path.
        if (elementType == typeof(int))
        {
            var ints = new int[length];
            var k = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The element is written in place by the test itself, so k may only move on after
                // it succeeds.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out ints[k])) throw Fail(site, "a number that fits Int32", item);
                k++;
            }
            return ints;
        }

        var array = Array.CreateInstance(elementType, length);
        var i = 0;
        foreach (var item in e.EnumerateArray())
            array.SetValue(ReadValue(item, elementType, site), i++);
        return array;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// </summary>
    static PersistFormatException Fail(Site site, string expected, JsonElement found) =>
        new($"{site}: expected {expected}, found {Describe(found)}");

    /// <summary>
    /// Keeps messages short: numbers are cut after 32 characters, and strings, arrays and objects
    /// are named by kind without their content.
    /// </summary>
    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetRawText() is var raw && raw.Length <= 32 ? raw : raw[..32] + "…",
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };
}
