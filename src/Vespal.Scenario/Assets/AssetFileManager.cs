using System.Collections;
using System.Text;
using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>
/// The asset-file service: files by name, one shared object per name, reference-counted by user.
/// The custom load manager's hook is asked first for every new file; otherwise the built-in file
/// reads it from the content's assets folder by its path. Text and chapter files are read here;
/// textures and sounds need a reader from the image and audio layers (<see cref="RegisterReader"/>).
/// </summary>
/// <remarks>
/// Loads run as routines of this component, so it must sit on an active object. Hooked files find
/// their own components on this component's object.
/// </remarks>
public sealed class AssetFileManager : Component
{
    readonly Dictionary<string, AssetFile> files = new(StringComparer.Ordinal);
    readonly Dictionary<AssetFile, Routine> loads = [];
    readonly Dictionary<AssetFileType, Func<string, object>> readers = [];
    string? assetsRoot;

    public CustomLoadManager CustomLoadManager { get; } = new();

    public AssetLoadType LoadType { get; set; } = AssetLoadType.Local;

    /// <summary>The folder the built-in files are read from; by default content/assets of the app.</summary>
    public string AssetsRoot
    {
        get => assetsRoot ??= Path.Combine(World.App.ContentRoot, "assets");
        set => assetsRoot = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Every file in use.</summary>
    public IReadOnlyCollection<AssetFile> AllFiles => files.Values;

    public bool TryGetFile(string fileName, out AssetFile file) => files.TryGetValue(fileName, out file!);

    /// <summary>The file of that name, its type taken from the extension; <paramref name="user"/> holds one use of it.</summary>
    public AssetFile Load(string fileName, object user) => Load(new AssetFileInfo(fileName, AssetFileInfo.TypeOf(fileName)), user);

    public AssetFile Load(string fileName, object user, AssetFileType type, AssetLoadPriority priority = AssetLoadPriority.Default, object? settingData = null)
        => Load(new AssetFileInfo(fileName, type, priority), user, settingData);

    /// <summary>
    /// The shared file for the info's name, loading it when it is new. The file is never null: a
    /// load that cannot happen shows as a failed file, and the failure is logged.
    /// </summary>
    public AssetFile Load(AssetFileInfo fileInfo, object user, object? settingData = null)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        ArgumentNullException.ThrowIfNull(user);
        if (files.TryGetValue(fileInfo.FileName, out var existing))
        {
            if (existing.FileInfo.FileType != fileInfo.FileType)
                Log.Warning($"{fileInfo.FileName} is asked for as {fileInfo.FileType} but is loaded as {existing.FileInfo.FileType}.");
            existing.Use(user);
            return existing;
        }

        var file = CustomLoadManager.Find(this, fileInfo, settingData) ?? new BuiltinAssetFile(this, fileInfo, settingData);
        files.Add(fileInfo.FileName, file);
        file.Use(user);
        StartLoad(file);
        return file;
    }

    /// <summary>Connects the reader of a file type for the built-in files: it turns a full path into the loaded object.</summary>
    public void RegisterReader(AssetFileType type, Func<string, object> reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        readers[type] = reader;
    }

    void StartLoad(AssetFile file)
    {
        if (!IsAlive || !Owner.ActiveInHierarchy)
        {
            Fail(file, "the asset-file service is on an inactive object");
            return;
        }
        IEnumerator load;
        try
        {
            load = file.LoadAsync(() => { }, () => Fail(file, file.PendingFailure ?? "the load failed"));
        }
        catch (Exception e)
        {
            Fail(file, $"{e.GetType().Name}: {e.Message}");
            return;
        }
        var routine = StartRoutine(load);
        if (routine.IsRunning) loads[file] = routine;
        StartRoutine(Watch(file, routine));
    }

    IEnumerator Watch(AssetFile file, Routine load)
    {
        yield return load;
        loads.Remove(file);
        // A load that threw, or ended without a result, must not leave its waiters waiting.
        if (file.IsAlive && !file.IsDone && file.FileInfo.LoadPriority != AssetLoadPriority.DownloadOnly)
            Fail(file, "the load ended without a result");
    }

    void Fail(AssetFile file, string message)
    {
        if (file.IsLoadEnd || file.IsLoadError) return;
        file.MarkFailed(message);
        Log.Error($"Could not load {file.FileName}: {message}");
    }

    /// <summary>The last user let go: the file is unloaded and forgotten.</summary>
    internal void Release(AssetFile file)
    {
        if (!files.TryGetValue(file.FileName, out var held) || !ReferenceEquals(held, file)) return;
        files.Remove(file.FileName);
        if (loads.Remove(file, out var routine)) routine.Stop();
        try { file.Unload(); }
        catch (Exception e) { Log.Error($"Unloading {file.FileName} failed: {e}"); }
        file.MarkDropped();
    }

    /// <summary>The full path of a built-in file; null when the name could leave the assets folder.</summary>
    internal string? BuiltinPath(string fileName) =>
        AssetPaths.IsSafeRelative(fileName) ? Path.Combine(AssetsRoot, fileName.Replace('/', Path.DirectorySeparatorChar)) : null;

    internal bool TryReadBuiltin(AssetFileInfo info, out object content, out string error)
    {
        content = null!;
        var path = BuiltinPath(info.FileName);
        if (path is null)
        {
            error = "the name is no path below the assets folder";
            return false;
        }
        if (!File.Exists(path))
        {
            error = $"there is no file {path}";
            return false;
        }
        try
        {
            switch (info.FileType)
            {
                case AssetFileType.Text:
                    content = File.ReadAllText(path, Encoding.UTF8);
                    break;
                case AssetFileType.Object when info.FileName.EndsWith(ScenarioParser.ChapterExtension, StringComparison.OrdinalIgnoreCase):
                    var chapter = ScenarioParser.ParseOrLog(File.ReadAllText(path, Encoding.UTF8), info.FileName);
                    if (chapter is null)
                    {
                        error = "the chapter has errors (logged above)";
                        return false;
                    }
                    content = chapter;
                    break;
                default:
                    if (!readers.TryGetValue(info.FileType, out var reader))
                    {
                        error = $"no reader for {info.FileType.ToString().ToLowerInvariant()} files is connected";
                        return false;
                    }
                    content = reader(path) ?? throw new InvalidDataException("the reader gave nothing");
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        error = "";
        return true;
    }
}
