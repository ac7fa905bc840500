using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>What every screen shares, as the first scene holds it.</summary>
public sealed record SystemUiObjects(
    EventSystem EventSystem,
    MouseLockController MouseLock,
    Dialog Dialog,
    KeyHelp KeyHelp,
    GlobalFade Fade,
    CanvasBlocker Blocker,
    SystemUIManager Manager,
    InputManager Input);

/// <summary>
/// Builds the event system over the game's "UI" map, the device mode, and the system interface (dialogs,
/// the key-help bar, the cover and the blocker) with the input layers over them.
/// </summary>
public static class SystemUi
{
    /// <summary>Above the screens, below the dialogs.</summary>
    public const int KeyHelpSortOrder = 800;

    public const string InputActionsFile = "VespalInput.inputactions.json";

    /// <summary>The event system's actions; the logical buttons are switched on and off by the input layers.</summary>
    static readonly string[] EventSystemActions = ["Point", "Click", "RightClick", "MiddleClick", "ScrollWheel", "Navigate", "Submit", "Cancel"];

    /// <summary>The "UI" map of the game's action asset, given to the input system; null (with an error) when the file cannot be read.</summary>
    public static InputActionMap? LoadActions(World world, InputSystem input, bool poll)
    {
        world.AddSystem(new GameInput(input, poll));
        var path = Path.Combine(world.App.ContentRoot, "data", "input", InputActionsFile);
        try
        {
            var asset = input.Assets.FirstOrDefault(a => a.FindActionMap(InputManager.ActionMapName) is not null) ?? InputActionAsset.Load(path);
            input.AddAsset(asset);
            var map = asset.FindActionMap(InputManager.ActionMapName);
            if (map is null)
            {
                Log.Error($"{path} has no \"{InputManager.ActionMapName}\" map; the game takes no input.");
                return null;
            }
            foreach (var name in EventSystemActions) map.FindAction(name)?.Enable();
            return map;
        }
        catch (InputAssetException e)
        {
            Log.Error($"The game takes no input: {e.Message}");
            return null;
        }
    }

    public static SystemUiObjects Build(World world, InputSystem? devices, InputActionMap? actions)
    {
        var eventObject = world.CreateObject("EventSystem");
        var eventSystem = eventObject.AddComponent<EventSystem>(e =>
        {
            if (actions is not null && devices is not null) e.Input = new ActionUiInput(devices, UiInputActions.FromMap(actions));
        });
        var mouseLock = eventObject.AddComponent<MouseLockController>(m => m.input = devices);
        var root = world.CreateObject("SystemUI");
        var dialog = Dialog.Build(root);
        var keyHelpCanvas = ScreenCanvas.Create(root, "KeyHelp Canvas", KeyHelpSortOrder);
        var keyHelp = KeyHelp.Build(keyHelpCanvas);
        var fade = GlobalFade.Build(root);
        var blocker = CanvasBlocker.Build(root);
        var manager = root.AddComponent<SystemUIManager>(m =>
        {
            m.dialog = dialog;
            m.globalFade = fade;
            m.canvasBlocker = blocker;
        });
        root.AddComponent<FocusManager>();
        var input = world.CreateObject("InputManager").AddComponent<InputManager>(m =>
        {
            m.actionAsset = actions?.Asset;
            m.keyHelp = keyHelp;
        });
        input.Owner.AddComponent<InputIconManager>().LoadBuiltinSets(UiArt.Resources(world));
        return new SystemUiObjects(eventSystem, mouseLock, dialog, keyHelp, fade, blocker, manager, input);
    }
}
