/*
 * Holds one int, float, bool or string, with a type tag saying which storage field counts. Values
 * are made by the Of overloads, directly or through ZeroOf and Read, and come out through the
 * TryGet methods, which return false on another type instead of converting. Write emits only the
 * payload, so the caller must store the type byte and hand it to Read, as ParameterTable and
 * ParameterBlock do.
 */
using System.Globalization;

namespace Vespal.Scenario;

/// <summary>One typed parameter value. Values of different types never compare equal.</summary>
public readonly struct ParameterValue : IEquatable<ParameterValue>
{
    /// <summary>
    /// Also carries a bool, as 1 or 0.
    /// </summary>
    readonly int intValue;
    readonly float floatValue;
    /// <summary>
    /// Null for the other types and in a default struct, which equals Of(0) because tag 0 is Int.
    /// </summary>
    readonly string? stringValue;

    ParameterValue(ParameterType type, int i, float f, string? s)
    {
        Type = type;
        intValue = i;
        floatValue = f;
        stringValue = s;
    }

    public ParameterType Type { get; }

    public static ParameterValue Of(int value) => new(ParameterType.Int, value, 0, null);
    public static ParameterValue Of(float value) => new(ParameterType.Float, 0, value, null);
    public static ParameterValue Of(bool value) => new(ParameterType.Bool, value ? 1 : 0, 0, null);
    public static ParameterValue Of(string value) => new(ParameterType.String, 0, 0, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>The zero value of a type: 0, 0.0, false or the empty string.</summary>
    public static ParameterValue ZeroOf(ParameterType type) => type switch
    {
        ParameterType.Int => Of(0),
        ParameterType.Float => Of(0f),
        ParameterType.Bool => Of(false),
        ParameterType.String => Of(""),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown parameter type"),
    };

    /// <summary>
    /// The out value is filled even on false: a Bool holding true gives 1 here.
    /// </summary>
    public bool TryGetInt(out int value) { value = intValue; return Type == ParameterType.Int; }
    public bool TryGetFloat(out float value) { value = floatValue; return Type == ParameterType.Float; }
    public bool TryGetBool(out bool value) { value = intValue != 0; return Type == ParameterType.Bool; }

    public bool TryGetString(out string value)
    {
        value = stringValue ?? "";
        return Type == ParameterType.String;
    }

    internal void Write(BinaryWriter writer)
    {
        switch (Type)
        {
            case ParameterType.Int: writer.Write(intValue); break;
            case ParameterType.Float: writer.Write(floatValue); break;
            case ParameterType.Bool: writer.Write(intValue != 0); break;
            default: writer.Write(stringValue ?? ""); break;
        }
    }

    /// <summary>
    /// Must consume what Write emits for the same type. An undefined type byte such as 7 throws,
    /// which leaves ParameterBlock.OnRead before it applies anything.
    /// </summary>
    internal static ParameterValue Read(BinaryReader reader, ParameterType type) => type switch
    {
        ParameterType.Int => Of(reader.ReadInt32()),
        ParameterType.Float => Of(reader.ReadSingle()),
        ParameterType.Bool => Of(reader.ReadBoolean()),
        ParameterType.String => Of(reader.ReadCheckedString()),
        _ => throw new InvalidDataException($"unknown parameter type {(int)type}"),
    };

    /// <summary>
    /// Float uses Equals rather than ==, so NaN equals itself. Int and Bool share the last arm
    /// because the type check already separates Of(1) from Of(true).
    /// </summary>
    public bool Equals(ParameterValue other) => Type == other.Type && Type switch
    {
        ParameterType.Float => floatValue.Equals(other.floatValue),
        ParameterType.String => string.Equals(stringValue, other.stringValue, StringComparison.Ordinal),
        _ => intValue == other.intValue,
    };

    public override bool Equals(object? obj) => obj is ParameterValue other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Type, intValue, floatValue, stringValue);
    public static bool operator ==(ParameterValue a, ParameterValue b) => a.Equals(b);
    public static bool operator !=(ParameterValue a, ParameterValue b) => !a.Equals(b);

    /// <summary>
    /// The invariant culture keeps the output the same under every locale: 0.5f gives "0.5", never
    /// "0,5".
    /// </summary>
    public override string ToString() => Type switch
    {
        ParameterType.Int => intValue.ToString(CultureInfo.InvariantCulture),
        ParameterType.Float => floatValue.ToString("R", CultureInfo.InvariantCulture),
        ParameterType.Bool => intValue != 0 ? "true" : "false",
        _ => stringValue ?? "",
    };
}
