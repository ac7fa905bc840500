namespace Vespal.Scenario;

/// <summary>
/// A block of saved data: written under its key into a keyed block list and read back from the
/// bytes stored under that key. A reader may throw on damaged bytes; that fails the whole read.
/// </summary>
public interface ISaveBlock
{
    string SaveKey { get; }
    void OnWrite(BinaryWriter writer);
    void OnRead(BinaryReader reader);
}
