namespace Vespal.Engine.Serialization;

/// <summary>The scalar types the serialiser writes as single JSON values.</summary>
static class ValueKinds
{
    public static bool IsScalar(Type type) =>
        type == typeof(string) || type == typeof(decimal) ||
        (type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr));

    /// <summary>Whether a string pairs every surrogate; only such strings survive JSON text unchanged.</summary>
    public static bool IsWellFormedUtf16(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }
}
