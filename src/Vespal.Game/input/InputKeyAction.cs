using Vespal.Engine.Input;

namespace Vespal.Game;

/// <summary>
/// Links one input action to the live key of a logical button. The four directions share the one
/// "Navigate" action, each answering only its own side of the value.
/// </summary>
public sealed class InputKeyAction
{
    public enum KeyDir { None = 0, Left = 1, Right = 2, Up = 3, Down = 4 }

    /// <summary>How far past the centre a direction must go; the value itself does not count.</summary>
    public const float DirectionThreshold = 0.5f;

    public KeyDir dir;
    public InputAction? inputAction;
    public InputManager.InputSettingsKey? key;
    public Action<InputManager.InputSettingsKey>? onClick;
    public Action<InputManager.InputSettingsKey>? onRelease;

    public InputKeyAction(InputActionMap? map, string actionName, KeyDir dir)
    {
        this.dir = dir;
        inputAction = map?.FindAction(actionName);
        if (inputAction is null) return;
        inputAction.Performed += OnPerformed;
        inputAction.Canceled += OnCanceled;
    }

    public void Enable() => inputAction?.Enable();

    /// <summary>
    /// Clears the callbacks and stops the action. A button held at this moment counts as released
    /// first, so a hold (skip on R2) never outlives the layer that started it.
    /// </summary>
    public void Disable()
    {
        var release = HeldRelease();
        onClick = null;
        onRelease = null;
        inputAction?.Disable();
        release?.Invoke();
    }

    /// <summary>Binds the key's callbacks and starts the action.</summary>
    public void SetOnButton(InputManager.InputSettingsKey? key, Action<InputManager.InputSettingsKey>? onClick, Action<InputManager.InputSettingsKey>? onRelease)
    {
        Action? release = null;
        if (!ReferenceEquals(this.key, key))
        {
            // A different layer's key takes over a held button: the old hold ends now, and the new
            // key acts only once the button is let go and pressed again.
            release = HeldRelease();
            if (release is not null)
            {
                this.onClick = this.onRelease = null;
                inputAction?.Disable();
            }
        }
        this.key = key;
        this.onClick = onClick;
        this.onRelease = onRelease;
        release?.Invoke();
        Enable();
    }

    Action? HeldRelease()
    {
        if (dir != KeyDir.None || inputAction is not { Enabled: true, IsPressed: true } || onRelease is not { } release || key is not { } held) return null;
        return () => release(held);
    }

    void OnPerformed(InputActionContext context) => Fire(onClick, context);

    void OnCanceled(InputActionContext context) => Fire(onRelease, context);

    void Fire(Action<InputManager.InputSettingsKey>? callback, InputActionContext context)
    {
        if (callback is null || key is null) return;
        if (dir == KeyDir.None)
        {
            callback(key);
            return;
        }
        if (context.Action.ExpectedControlType != InputAction.Vector2ControlType) return;
        var v = context.ReadVector2();
        if (Passes(v, dir)) callback(key);
    }

    /// <summary>Whether a navigation value points past the threshold in a direction (strictly).</summary>
    public static bool Passes(System.Numerics.Vector2 v, KeyDir dir) => dir switch
    {
        KeyDir.Up => v.Y > DirectionThreshold,
        KeyDir.Down => v.Y < -DirectionThreshold,
        KeyDir.Right => v.X > DirectionThreshold,
        KeyDir.Left => v.X < -DirectionThreshold,
        _ => false,
    };
}
