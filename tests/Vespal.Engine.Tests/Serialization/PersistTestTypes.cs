/*
 * Declares the small types that the serializer tests save and load, along with some that must be
 * refused. Loading needs [Persistable] on the type, and [PersistField] picks the fields; both are
 * checked by the tests. Field names become JSON member names and show up in expected error
 * messages, and initial values are asserted after loading, so changing either breaks tests.
 */
using Vespal.Engine.Serialization;

namespace Vespal.Engine.Tests.Serialization;

// Shapes the serialiser must handle: private fields on generic bases, transient state beside stored
// state, nested objects and structs, and every scalar kind.

[Persistable]
public class GenericBase<T>
{
    [PersistField] T[]? items;
    [PersistField] string? label;
    /// <summary>
    /// Left unmarked: after a load it holds this 7 again, whatever the saved object had.
    /// </summary>
    int transientCounter = 7;

    public T[]? Items { get => items; set => items = value; }
    public string? Label { get => label; set => label = value; }
    public int TransientCounter { get => transientCounter; set => transientCounter = value; }
}

/// <summary>
/// Reflection on a derived type does not return the private fields of its base, so items and label
/// are found only by walking up to GenericBase&lt;string?&gt;.
/// </summary>
[Persistable]
public sealed class Derived : GenericBase<string?>
{
    [PersistField] int extra;
    [PersistField] Leaf? child;
    [PersistField] Leaf[]? leaves;
    [PersistField] Point point;
    [PersistField] Point[]? points;
    [PersistField] int? maybe;

    public int Extra { get => extra; set => extra = value; }
    public Leaf? Child { get => child; set => child = value; }
    public Leaf[]? Leaves { get => leaves; set => leaves = value; }
    public Point Point { get => point; set => point = value; }
    public Point[]? Points { get => points; set => points = value; }
    public int? Maybe { get => maybe; set => maybe = value; }
}

[Persistable]
public sealed class Leaf
{
    [PersistField] public string? Name;
    /// <summary>
    /// Has to be spelled out, because the constructor below takes away the implicit one and loading
    /// has no name to pass.
    /// </summary>
    public Leaf() { }
    public Leaf(string? name) { Name = name; }
}

[Persistable]
public struct Point
{
    [PersistField] public int X;
    [PersistField] public int Y;
}

public enum Mood { Calm = 1, Busy = 2 }
/// <summary>
/// The value is above long.MaxValue, so it survives only if the unsigned underlying type is
/// respected.
/// </summary>
public enum Wide : ulong { Top = ulong.MaxValue }

[Persistable]
public sealed class Scalars
{
    [PersistField] public bool Flag;
    [PersistField] public byte U8;
    [PersistField] public sbyte S8;
    [PersistField] public short S16;
    [PersistField] public ushort U16;
    [PersistField] public int S32;
    [PersistField] public uint U32;
    [PersistField] public long S64;
    [PersistField] public ulong U64;
    [PersistField] public char Char;
    [PersistField] public float Single;
    [PersistField] public double Double;
    [PersistField] public decimal Decimal;
    [PersistField] public string? Text;
    [PersistField] public Mood Mood;
    [PersistField] public Wide Wide;
    [PersistField] public double[]? Doubles;
}

[Persistable]
public sealed class Tiny
{
    /// <summary>
    /// Field order here is the member order in the JSON, and the initial values are what a load
    /// leaves in place when a member is missing.
    /// </summary>
    [PersistField] int a = 1;
    [PersistField] string? name;
    [PersistField] int[] list = [1, 2];
    int notStored = 3;

    public int A => a;
    public string? Name { get => name; set => name = value; }
    public int[] List => list;
    public int NotStored => notStored;
}

[Persistable]
public sealed class Node
{
    [PersistField] public Node? Next;
}

/// <summary>
/// Its field is marked but the type is not, which is enough for a refusal.
/// </summary>
public sealed class NotMarked
{
    [PersistField] public int Value;
}

[Persistable]
public sealed class HasList
{
    [PersistField] public List<int>? Values;
}

[Persistable]
public sealed class HasGrid
{
    [PersistField] public int[,]? Grid;
}

[Persistable]
public class NamedBase
{
    [PersistField] int value = 1;
    public int BaseValue => value;
}

/// <summary>
/// Legal in C#, as both fields are private to their own class, but the two would share one JSON
/// member name.
/// </summary>
[Persistable]
public sealed class NameClash : NamedBase
{
    [PersistField] int value = 2;
    public int OwnValue => value;
}

[Persistable]
public class Animal
{
    [PersistField] public string? Name;
}

/// <summary>
/// Adds no field, yet a Cat in a field declared as Animal is still refused.
/// </summary>
[Persistable]
public sealed class Cat : Animal;

[Persistable]
public sealed class Owner
{
    [PersistField] public Animal? Pet;
}

[Persistable]
public abstract class AbstractThing
{
    [PersistField] public int Value;
}
