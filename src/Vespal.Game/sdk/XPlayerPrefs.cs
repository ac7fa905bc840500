/*
 * Gives the SDK static access to one preferences store per world and decides when that store is
 * loaded and saved. Reads and writes go through Model, which loads on first use; setters also pass
 * through TrySet, which turns most failures into a logged false. Changes stay in memory until Save
 * runs, either called directly, by DeleteAll, or by the listener component that the first load
 * brings into the world.
 */
using System.Numerics;
using Vespal.Engine;

namespace Vespal.Game.Sdk;

/// <summary>
/// The SDK's typed preferences store. Every operation but the two path getters first loads the
/// store (once per run) from "xplayerprefs.sav" in the activity's files directory.
/// </summary>
public static class XPlayerPrefs
{
    public const string SaveFileName = "xplayerprefs.sav";

    sealed class State
    {
        public bool isLoaded;
        public XPlayerPrefsSaveModel? saveModel;
    }

    /// <summary>
    /// Looked up at each use because the current world decides which state applies; a cached copy
    /// could belong to another world.
    /// </summary>
    static State Current => SdkState<State>.Current;

    static XPlayerPrefsSaveModel Model
    {
        get
        {
            LazyLoad();
            return Current.saveModel!;
        }
    }

    /// <summary>
    /// Loads once per state. The flag is raised last, so when the Java call for the directory
    /// throws, the next access starts over with a fresh model.
    /// </summary>
    static void LazyLoad()
    {
        var state = Current;
        if (state.isLoaded) return;
        // Read only for its side effect: it finds or creates the listener that saves the store on
        // quit.
        _ = SingletonMono<XPlayerPrefsAppListener>.Instance;
        state.saveModel = new XPlayerPrefsSaveModel();
        state.saveModel.LoadFromData(GetSaveDirectory(), SaveFileName);
        state.isLoaded = true;
    }

    public static void Init() => LazyLoad();

    /// <summary>The activity's files directory, through Java; a failure passes on to the caller.</summary>
    public static string GetSaveDirectory()
    {
        // Both Java objects are disposed on return, also when a call throws; the returned path is
        // an ordinary string that outlives them.
        using var activity = SdkEnvironment.Current.Java.PlayerActivity();
        using var filesDir = activity.Call<Vespal.Engine.Interop.JavaObject>("getFilesDir");
        return filesDir.Call<string>("getCanonicalPath");
    }

    public static string GetSavePath() => Path.Combine(GetSaveDirectory(), SaveFileName);

    public static bool TrySetInt(string key, int value) => TrySet(m => m.SetInt(key, value));
    public static bool TrySetBool(string key, bool value) => TrySet(m => m.SetBool(key, value));
    public static bool TrySetString(string key, string value) => TrySet(m => m.SetString(key, value));

    /// <summary>JSON holds no NaN or infinity, so such a value would spoil every later save: it is refused.</summary>
    public static bool TrySetFloat(string key, float value) =>
        Finite(key, float.IsFinite(value)) && TrySet(m => m.SetFloat(key, value));

    public static bool TrySetVector2(string key, Vector2 value) =>
        Finite(key, float.IsFinite(value.X) && float.IsFinite(value.Y)) && TrySet(m => m.SetVector2(key, value));

    public static bool TrySetVector3(string key, Vector3 value) =>
        Finite(key, float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) && TrySet(m => m.SetVector3(key, value));

    /// <summary>
    /// The Set methods drop the result, so a refused or failed write shows only in the log. A Java
    /// failure during the first load still reaches the caller.
    /// </summary>
    public static void SetInt(string key, int value) => TrySetInt(key, value);
    public static void SetFloat(string key, float value) => TrySetFloat(key, value);
    public static void SetBool(string key, bool value) => TrySetBool(key, value);
    public static void SetString(string key, string value) => TrySetString(key, value);
    public static void SetVector2(string key, Vector2 value) => TrySetVector2(key, value);
    public static void SetVector3(string key, Vector3 value) => TrySetVector3(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Model.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Model.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Model.GetString(key, defaultValue);
    public static Vector2 GetVector2(string key) => Model.GetVector2(key, Vector2.Zero);
    public static Vector2 GetVector2(string key, Vector2 defaultValue) => Model.GetVector2(key, defaultValue);
    public static Vector3 GetVector3(string key) => Model.GetVector3(key, Vector3.Zero);
    public static Vector3 GetVector3(string key, Vector3 defaultValue) => Model.GetVector3(key, defaultValue);

    public static bool HasKey(string key) => Model.HasKey(key);
    public static void DeleteKey(string key) => Model.RemoveKey(key);

    /// <summary>
    /// Clears and writes at once, unlike DeleteKey, whose change waits for the next Save.
    /// </summary>
    public static void DeleteAll()
    {
        Model.DeleteAll();
        Save();
    }

    /// <summary>
    /// The directory is asked of Java on each call, even when nothing has changed, so a Java
    /// failure surfaces here; errors while writing are logged inside the model instead.
    /// </summary>
    public static void Save() => Model.Save(GetSaveDirectory(), SaveFileName, static () => Log.Info("XPlayerPref Data saved."));

    /// <summary>
    /// Model is read inside the try, so the first load is covered too. A null key, for example,
    /// makes the dictionary throw, which ends as a log line and false, while a JavaException passes
    /// through.
    /// </summary>
    static bool TrySet(Action<XPlayerPrefsSaveModel> set)
    {
        try
        {
            set(Model);
            return true;
        }
        catch (Exception ex) when (ex is not Vespal.Engine.Interop.JavaException)
        {
            Log.Error(ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Returns its argument unchanged and logs when it is false. Callers put it before &amp;&amp;,
    /// so a refused value neither touches nor loads the store.
    /// </summary>
    static bool Finite(string key, bool finite)
    {
        if (!finite) Log.Error($"XPlayerPrefs: the value for '{key}' is not a finite number and is not stored.");
        return finite;
    }
}

/// <summary>Saves the preferences store when the application quits, and when it loses focus while paused.</summary>
public sealed class XPlayerPrefsAppListener : SingletonMono<XPlayerPrefsAppListener>
{
    public bool isPause;
    public bool isFocus;

    protected override void OnStart()
    {
        // A listener found in a scene is returned by the singleton creator without being kept, so
        // it keeps its own object here.
        World.KeepAcrossLoads(Owner);
        Init();
    }

    public void Init() => XPlayerPrefs.Init();
    public void NormalSave() => XPlayerPrefs.Save();
    public void HookListener() { }

    protected override void OnApplicationPause(bool paused) => isPause = paused;

    /// <summary>
    /// Losing focus saves only if the pause was reported first: pause(true) then focus(false)
    /// writes the store, while focus(false) with isPause still false does not.
    /// </summary>
    protected override void OnApplicationFocus(bool focused)
    {
        isFocus = focused;
        if (!focused && isPause) XPlayerPrefs.Save();
    }

    protected override void OnApplicationQuit() => XPlayerPrefs.Save();
}
