/*
 * Assembles the world the input tests run in and offers short helpers for driving it. The
 * constructor installs the UI, scripted devices, texts, action map and system UI in dependency
 * order, then adds a separate canvas for test widgets. Tests script a device through Devices, call
 * Step so the world processes it, and read results from Manager, Events or Objects. Each rig owns
 * its host and must be disposed.
 */
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game.Tests;

/// <summary>
/// The system interface of the first scene alone (event system over the game's action asset, device
/// mode, input layers, dialogs, key-help bar, cover), on a headless host with scripted devices.
/// </summary>
sealed class InputRig : IDisposable
{
    public InputRig(int width = 1920, int height = 1080)
    {
        // Host comes first because World is read from it by the lines that follow.
        Host = new HeadlessHost();
        Ui = UiSystem.Install(World);
        Ui.SetScreenSize(new Vector2(width, height));
        Devices = new ScriptedInputSource();
        Input = new InputSystem(Devices);
        var language = new LanguageService();
        language.AddSheet(LocalizationSheet.Load(RepoPaths.Content("assets", "Text", "ProjectSystemText.tsv"))!);
        // The language is in place before the system UI is built, so localised texts can be
        // resolved from the start.
        World.CreateObject("AdvEngine").AddComponent<ScenarioEngine>(e => e.Language = language);
        Language = language;
        Map = SystemUi.LoadActions(World, Input, poll: true)!;
        Objects = SystemUi.Build(World, Input, Map);
        Canvas = ScreenCanvas.Create(World.CreateObject("Screen"), "Test Canvas", 100);
        Frame = ScreenCanvas.DesignFrame(Canvas.Rect);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public UiSystem Ui { get; }
    public ScriptedInputSource Devices { get; }
    public InputSystem Input { get; }
    public LanguageService Language { get; }
    public InputActionMap Map { get; }
    public SystemUiObjects Objects { get; }
    public InputManager Manager => Objects.Input;
    public EventSystem Events => Objects.EventSystem;
    public Canvas Canvas { get; }
    public UiRect Frame { get; }

    public SceneObject? Selected => Events.SelectedObject;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Runs one frame with the key down and one with it up, so a tap always advances the world by
    /// two frames.
    /// </summary>
    public void Tap(Key key)
    {
        Devices.Press(key);
        Step();
        Devices.Release(key);
        Step();
    }

    public void Tap(Gamepad pad, GamepadButton button)
    {
        Devices.Press(pad, button);
        Step();
        Devices.Release(pad, button);
        Step();
    }

    /// <summary>A game button at a place of the design frame (from its top-left corner).</summary>
    public UIButton Button(string name, Rect place)
    {
        var rect = Frame.CreateChild(name);
        rect.PlaceFromTopLeft(place.Position, place.Size);
        rect.Owner.AddComponent<Image>();
        var button = rect.Owner.AddComponent<Button>();
        return rect.Owner.AddComponent<UIButton>(u => u.selectable = button);
    }

    /// <summary>The window point (origin top-left) of a rectangle's centre.</summary>
    public Vector2 WindowPoint(UiRect rect)
    {
        // Brings canvas layout up to date first, so a rectangle changed since the last frame still
        // gives its current position.
        Vespal.Engine.UI.Canvas.ForceUpdateCanvases(World);
        var p = Vector2.Transform(rect.Rect.Center, rect.LocalToScreen);
        // Screen space counts y upwards and window space downwards: on a 1080-high screen, y 100
        // becomes 980.
        return new Vector2(p.X, Ui.ScreenSize.Y - p.Y);
    }

    /// <summary>
    /// Called without arguments it gives a layer with no keys and no toolbar, handy for covering
    /// another layer.
    /// </summary>
    public static InputManager.InputSettings Layer(bool toolbar = false, InputManager.KeyInputParam defaultParam = InputManager.KeyInputParam.Block,
        params InputManager.InputSettingsKey[] keys) =>
        InputManager.InputSettings.Create(keys, InputManager.InputModuleType.Default, defaultParam, toolbar);

    /// <summary>
    /// Passing onRelease turns the key into a hold with a press and a release action; leaving
    /// onClick null gives a key without its own action.
    /// </summary>
    public static InputManager.InputSettingsKey Key(InputManager.InputType type, InputManager.KeyInputParam param, Action<InputManager.InputSettingsKey>? onClick = null,
        Action<InputManager.InputSettingsKey>? onRelease = null, string? text = null, bool rightClick = false) =>
        InputManager.InputSettingsKey.Create(type, text, param, onClick, onRelease, rightClick);

    public void Dispose() => Host.Dispose();
}
