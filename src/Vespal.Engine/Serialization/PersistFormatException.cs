namespace Vespal.Engine.Serialization;

/// <summary>Stored data that cannot be read back: not JSON, or a value that does not fit its field.</summary>
public sealed class PersistFormatException : FormatException
{
    public PersistFormatException(string message) : base(message) { }

    public PersistFormatException(string message, Exception inner) : base(message, inner) { }
}
