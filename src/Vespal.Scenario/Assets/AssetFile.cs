using System.Collections;
using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// A file of the asset-file service: one object per file name, shared by everyone who asked for
/// it and unloaded when its last user lets go. Subclasses load it their own way by overriding
/// <see cref="LoadAsync"/>, <see cref="CheckCacheOrLocal"/> and <see cref="Unload"/>.
/// </summary>
public abstract class AssetFile : IWaitable
{
    readonly Dictionary<object, int> users = new(ReferenceEqualityComparer.Instance);

    protected AssetFile(AssetFileManager manager, AssetFileInfo fileInfo, object? settingData)
    {
        Manager = manager ?? throw new ArgumentNullException(nameof(manager));
        FileInfo = fileInfo ?? throw new ArgumentNullException(nameof(fileInfo));
        SettingData = settingData;
    }

    public AssetFileManager Manager { get; }
    public AssetFileInfo FileInfo { get; }

    /// <summary>What the requester said about the file (for example a scenario resource's setting); may be null.</summary>
    public object? SettingData { get; }

    public string FileName => FileInfo.FileName;

    // The loaded contents: one slot per file type. Texture and sound hold the engine's types once
    // the image and audio loaders are connected.
    public string? Text { get; protected set; }
    public object? Texture { get; protected set; }
    public object? Sound { get; protected set; }
    public object? Object { get; protected set; }

    /// <summary>True once the contents are loaded; false again after <see cref="Unload"/>.</summary>
    public bool IsLoadEnd { get; protected set; }

    /// <summary>True when the load failed; the file then never reaches <see cref="IsLoadEnd"/>.</summary>
    public bool IsLoadError { get; private set; }

    public string? LoadErrorMessage { get; private set; }

    /// <summary>Set before calling the failure callback to say why the load failed.</summary>
    protected string? FailureMessage { get; set; }

    internal string? PendingFailure => FailureMessage;

    /// <summary>Loaded or failed: a routine that yields the file goes on then.</summary>
    public bool IsDone => IsLoadEnd || IsLoadError;

    public int UserCount => users.Values.Sum();

    /// <summary>True until the service dropped the file (its last user let go).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>
    /// Loads the contents: set the slot, then <see cref="IsLoadEnd"/>, then call
    /// <paramref name="onComplete"/>; on failure call <paramref name="onFailed"/> (the service
    /// marks the file failed and logs it).
    /// </summary>
    public abstract IEnumerator LoadAsync(Action onComplete, Action onFailed);

    /// <summary>True when the file is at hand without a download.</summary>
    public abstract bool CheckCacheOrLocal();

    /// <summary>Lets the contents go. The base clears every slot and the load-end flag.</summary>
    public virtual void Unload()
    {
        Text = null;
        Texture = null;
        Sound = null;
        Object = null;
        IsLoadEnd = false;
    }

    /// <summary>Adds a use by <paramref name="user"/> (a user may hold several).</summary>
    public void Use(object user)
    {
        ArgumentNullException.ThrowIfNull(user);
        if (!IsAlive)
        {
            Log.Warning($"{FileName} was already unloaded; ask the asset-file service for it again.");
            return;
        }
        users[user] = users.GetValueOrDefault(user) + 1;
    }

    /// <summary>Ends one use by <paramref name="user"/>; the last use of the last user unloads the file.</summary>
    public void Unuse(object user)
    {
        ArgumentNullException.ThrowIfNull(user);
        if (!users.TryGetValue(user, out var count))
        {
            if (IsAlive) Log.Warning($"{FileName} is let go by a user that does not hold it.");
            return;
        }
        if (count > 1) users[user] = count - 1;
        else users.Remove(user);
        if (users.Count == 0) Manager.Release(this);
    }

    public bool IsUsedBy(object user) => users.ContainsKey(user);

    internal void MarkFailed(string message)
    {
        if (IsLoadEnd) return;
        IsLoadError = true;
        LoadErrorMessage = message;
    }

    internal void MarkDropped()
    {
        IsAlive = false;
        users.Clear();
    }

    public override string ToString() => $"{FileName} ({FileInfo.FileType}{(IsLoadEnd ? ", loaded" : IsLoadError ? ", failed" : "")})";
}
