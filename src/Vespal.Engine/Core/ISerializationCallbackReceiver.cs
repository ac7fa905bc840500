namespace Vespal.Engine;

/// <summary>
/// Lets a type prepare itself before it is stored and rebuild itself after it is loaded
/// (for example a map kept as a list of pairs). <see cref="JsonConvention"/> calls both.
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
