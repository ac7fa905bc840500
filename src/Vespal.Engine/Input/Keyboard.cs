/*
 * Models a keyboard as one float slot per key, 1 while down and 0 while up, with button controls
 * that read those slots. A key's enum value serves as its slot number and its index in the control
 * array, so the constructor must create the key slots first and in enum order. A device source
 * writes keys through WriteKey, and the values show in the controls once the next input step
 * commits them. The Shift, Ctrl, Alt and any-key controls have no slots of their own and are
 * computed from the key slots.
 */
namespace Vespal.Engine.Input;

/// <summary>The keys the game knows. Their control names are the text after "&lt;Keyboard&gt;/".</summary>
public enum Key
{
    /// <summary>
    /// Letters and digits must each stay an unbroken run in this order, because names are computed
    /// from the offset: Digit3 is 29, Digit0 is 26, giving "3".
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, NumpadEnter, Escape, Tab, Backspace,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
}

public sealed class Keyboard : InputDevice
{
    /// <summary>
    /// Casting 0 to KeyCount - 1 to Key works only while no member has an explicit value.
    /// </summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly ButtonControl[] keys = new ButtonControl[KeyCount];

    public Keyboard(InputDeviceDescription? description = null)
        : base(InputDeviceKind.Keyboard, "Keyboard", description)
    {
        for (var i = 0; i < KeyCount; i++)
        {
            var key = (Key)i;
            keys[i] = AddControl(new ButtonControl(this, ControlName(key), DisplayName(key), StateReader.Slot(AddSlot())));
        }
        ShiftKey = Either("shiftKey", "Shift", Key.LeftShift, Key.RightShift);
        CtrlKey = Either("ctrlKey", "Ctrl", Key.LeftCtrl, Key.RightCtrl);
        AltKey = Either("altKey", "Alt", Key.LeftAlt, Key.RightAlt);
        // The range covers exactly the key slots, starting at 0.
        AnyKey = AddControl(new ButtonControl(this, "anyKey", "Any Key", StateReader.AnyOf(0, KeyCount), synthetic: true));
        SealLayout();
    }

    public ButtonControl this[Key key] => keys[(int)key];

    /// <summary>Pressed while any key is; pressed this frame when it went from none to some.</summary>
    public ButtonControl AnyKey { get; }

    /// <summary>Either Shift; bindable as "&lt;Keyboard&gt;/shiftKey".</summary>
    public ButtonControl ShiftKey { get; }
    public ButtonControl CtrlKey { get; }
    public ButtonControl AltKey { get; }

    /// <summary>For device sources: the key's state from the next input step on.</summary>
    public void WriteKey(Key key, bool down) => WriteSlot((int)key, down ? 1f : 0f);

    /// <summary>
    /// Takes the larger of two slots, so letting go of one Shift while the other is held still
    /// reads 1.
    /// </summary>
    ButtonControl Either(string name, string display, Key left, Key right) =>
        AddControl(new ButtonControl(this, name, display, StateReader.MaxOf((int)left, (int)right), synthetic: true));

    /// <summary>The control name of a key: "a", "0", "enter", "upArrow", "leftShift".</summary>
    public static string ControlName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => char.ToLowerInvariant(key.ToString()[0]) + key.ToString()[1..],
    };

    /// <summary>
    /// Keys without a case, such as Space, show their enum name.
    /// </summary>
    static string DisplayName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.NumpadEnter => "Numpad Enter",
        Key.UpArrow => "Up Arrow",
        Key.DownArrow => "Down Arrow",
        Key.LeftArrow => "Left Arrow",
        Key.RightArrow => "Right Arrow",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftCtrl => "Left Ctrl",
        Key.RightCtrl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };
}
