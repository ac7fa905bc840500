namespace Vespal.Engine.Input;

/// <summary>
/// How one scalar is read from a device's state slots. Controls are views over those slots, so a
/// control can read the current frame, the previous frame or a raw event with one code path.
/// </summary>
internal readonly struct StateReader
{
    enum Kind : byte { Slot, Positive, Negative, MaxOf, AnyOf, Difference }

    readonly Kind kind;
    readonly int a;
    readonly int b;

    StateReader(Kind kind, int a, int b) { this.kind = kind; this.a = a; this.b = b; }

    public static StateReader Slot(int slot) => new(Kind.Slot, slot, 0);
    /// <summary>The positive half of a signed slot (a stick's up or right).</summary>
    public static StateReader Positive(int slot) => new(Kind.Positive, slot, 0);
    /// <summary>The negative half of a signed slot, as a positive value (a stick's down or left).</summary>
    public static StateReader Negative(int slot) => new(Kind.Negative, slot, 0);
    public static StateReader MaxOf(int slotA, int slotB) => new(Kind.MaxOf, slotA, slotB);
    /// <summary>1 when any of <paramref name="count"/> slots from <paramref name="first"/> is pressed.</summary>
    public static StateReader AnyOf(int first, int count) => new(Kind.AnyOf, first, count);
    public static StateReader Difference(int plus, int minus) => new(Kind.Difference, plus, minus);

    public float Read(ReadOnlySpan<float> s) => kind switch
    {
        Kind.Slot => s[a],
        Kind.Positive => MathF.Max(0f, s[a]),
        Kind.Negative => MathF.Max(0f, -s[a]),
        Kind.MaxOf => MathF.Max(s[a], s[b]),
        Kind.AnyOf => AnyPressed(s.Slice(a, b)) ? 1f : 0f,
        _ => s[a] - s[b],
    };

    static bool AnyPressed(ReadOnlySpan<float> slots)
    {
        foreach (var v in slots)
            if (v >= InputControl.DefaultPressPoint) return true;
        return false;
    }
}
