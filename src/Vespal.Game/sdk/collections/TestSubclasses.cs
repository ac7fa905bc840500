using Vespal.Engine.Serialization;

namespace Vespal.Game.Sdk.Collections;

/// <summary>A persistable dictionary from text keys to int32 values.</summary>
[Persistable]
public class TestDictionary : SerializableDictionary<string, int>;

/// <summary>A persistable lookup from text keys to int32 elements.</summary>
[Persistable]
public class TestLookup : SerializableLookup<string, int>;
