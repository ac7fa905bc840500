/*
 * Turns component lifecycle calls into an ordered list of text lines. A test shares one Recorder
 * among its Probe components, steps the world, and compares Lines with the expected sequence.
 */
namespace Vespal.Engine.Tests;

/// <summary>Collects what happened, in order, so a test can compare whole sequences.</summary>
public sealed class Recorder
{
    public List<string> Lines { get; } = [];
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
}

/// <summary>Records every lifecycle call as "name.Call".</summary>
public class Probe : Component
{
    /// <summary>
    /// Set this in the AddComponent callback, which runs before OnCreate; while it is null, calls
    /// go unrecorded.
    /// </summary>
    public Recorder? Rec;
    public string Tag = "";
    /// <summary>
    /// Without a Tag the object's name is used, read afresh at each call.
    /// </summary>
    string Id => Tag.Length > 0 ? Tag : Name;

    protected override void OnCreate() => Rec?.Add($"{Id}.Create");
    protected override void OnEnable() => Rec?.Add($"{Id}.Enable");
    protected override void OnStart() => Rec?.Add($"{Id}.Start");
    protected override void OnUpdate() => Rec?.Add($"{Id}.Update");
    protected override void OnLateUpdate() => Rec?.Add($"{Id}.Late");
    protected override void OnDisable() => Rec?.Add($"{Id}.Disable");
    protected override void OnDestroy() => Rec?.Add($"{Id}.Destroy");
    protected override void OnApplicationPause(bool paused) => Rec?.Add($"{Id}.Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Rec?.Add($"{Id}.Focus({focused})");
    protected override void OnApplicationQuit() => Rec?.Add($"{Id}.Quit");
}
