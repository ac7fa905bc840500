using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The values of one scope of a <see cref="ParameterTable"/> as a save block.
/// Layout: int32 version 1; int32 count; per value: string name, byte type, the value
/// (int32, float32, bool byte or string).
/// </summary>
sealed class ParameterBlock(ParameterTable table, ParameterScope scope, string key) : ISaveBlock
{
    const int Version = 1;

    public string SaveKey { get; } = key;

    public void OnWrite(BinaryWriter writer)
    {
        writer.Write(Version);
        table.WriteValuesOf(scope, writer);
    }

    public void OnRead(BinaryReader reader)
    {
        var version = reader.ReadInt32();
        if (version != Version)
        {
            Log.Error($"{SaveKey}: {EngineTexts.UnsupportedVersion(version)}");
            return;
        }

        // Parse everything first, so a damaged block changes nothing.
        var count = reader.ReadCheckedCount(minBytesEach: 2);
        var stored = new List<(string, ParameterValue)>(count);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadCheckedString();
            var type = (ParameterType)reader.ReadByte();
            stored.Add((name, ParameterValue.Read(reader, type)));
        }
        table.Apply(scope, stored, SaveKey);
    }
}
