using System.Text.Json;
using System.Text.Json.Serialization;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>
/// A dictionary that is stored as a list of key/value rows, so any key type can be written and
/// read back. Loading a list with a repeated key logs a warning and keeps the last row.
/// </summary>
[JsonConverter(typeof(SerializedDictionaryJsonConverter))]
public class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue>, ISerializationCallbackReceiver
    where TKey : notnull
{
    /// <summary>One stored row.</summary>
    public class KeyValue
    {
        public TKey Key;
        public TValue Value;

        public KeyValue(TKey key, TValue value)
        {
            Key = key;
            Value = value;
        }

        [JsonConstructor]
        internal KeyValue() : this(default!, default!) { }
    }

    List<KeyValue>? m_list = [];

    /// <summary>The stored form; filled by <see cref="OnBeforeSerialize"/>, read by <see cref="OnAfterDeserialize"/>.</summary>
    internal List<KeyValue>? StoredList
    {
        get => m_list;
        set => m_list = value;
    }

    public void OnBeforeSerialize()
    {
        m_list ??= [];
        m_list.Clear();
        foreach (var pair in this) m_list.Add(new KeyValue(pair.Key, pair.Value));
    }

    public void OnAfterDeserialize()
    {
        Clear();
        if (m_list is null) return;
        foreach (var row in m_list)
        {
            if (row is null || (object?)row.Key is null)
            {
                Log.Warning("SerializedDictionary: a row without a key was skipped.");
                continue;
            }
            if (ContainsKey(row.Key))
                Log.Warning(string.Format("SerializedDictionary: Duplicate key detected '{0}', overwriting.", row.Key));
            this[row.Key] = row.Value;
        }
    }
}

/// <summary>Writes a <see cref="SerializedDictionary{TKey,TValue}"/> as its rows and rebuilds it from them.</summary>
internal sealed class SerializedDictionaryJsonConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(SerializedDictionary<,>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(RowsConverter<,>).MakeGenericType(typeToConvert.GetGenericArguments()))!;

    sealed class RowsConverter<TKey, TValue> : JsonConverter<SerializedDictionary<TKey, TValue>> where TKey : notnull
    {
        public override SerializedDictionary<TKey, TValue> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var result = new SerializedDictionary<TKey, TValue>
            {
                StoredList = JsonSerializer.Deserialize<List<SerializedDictionary<TKey, TValue>.KeyValue>>(ref reader, options),
            };
            result.OnAfterDeserialize();
            return result;
        }

        public override void Write(Utf8JsonWriter writer, SerializedDictionary<TKey, TValue> value, JsonSerializerOptions options)
        {
            value.OnBeforeSerialize();
            JsonSerializer.Serialize(writer, value.StoredList, options);
        }
    }
}
