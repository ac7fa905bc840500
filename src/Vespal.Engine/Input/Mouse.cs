using System.Numerics;

namespace Vespal.Engine.Input;

public enum MouseButton { Left, Right, Middle }

/// <summary>
/// Position in window pixels (origin top left, y down, as the window reports it); delta in pixels
/// moved since the previous input step; wheel in notches turned since then, y positive away from
/// the player.
/// </summary>
public sealed class Mouse : InputDevice
{
    readonly int posX, posY, deltaX, deltaY, scrollX, scrollY, left, right, middle;

    public Mouse(InputDeviceDescription? description = null)
        : base(InputDeviceKind.Mouse, "Mouse", description)
    {
        posX = AddSlot(); posY = AddSlot();
        deltaX = AddSlot(resetEachFrame: true); deltaY = AddSlot(resetEachFrame: true);
        scrollX = AddSlot(resetEachFrame: true); scrollY = AddSlot(resetEachFrame: true);
        left = AddSlot(); right = AddSlot(); middle = AddSlot();

        Position = AddControl(new Vector2Control(this, "position", "Position", StateReader.Slot(posX), StateReader.Slot(posY)));
        Delta = AddControl(new Vector2Control(this, "delta", "Delta", StateReader.Slot(deltaX), StateReader.Slot(deltaY)));
        Scroll = AddControl(new Vector2Control(this, "scroll", "Wheel", StateReader.Slot(scrollX), StateReader.Slot(scrollY)));
        LeftButton = AddControl(new ButtonControl(this, "leftButton", "Left Button", StateReader.Slot(left)));
        RightButton = AddControl(new ButtonControl(this, "rightButton", "Right Button", StateReader.Slot(right)));
        MiddleButton = AddControl(new ButtonControl(this, "middleButton", "Middle Button", StateReader.Slot(middle)));
        SealLayout();
    }

    public Vector2Control Position { get; }
    public Vector2Control Delta { get; }
    public Vector2Control Scroll { get; }
    public ButtonControl LeftButton { get; }
    public ButtonControl RightButton { get; }
    public ButtonControl MiddleButton { get; }

    public ButtonControl this[MouseButton button] => button switch
    {
        MouseButton.Left => LeftButton,
        MouseButton.Right => RightButton,
        _ => MiddleButton,
    };

    public Vector2 WrittenPosition => new(IncomingSlot(posX), IncomingSlot(posY));

    // For device sources. Delta and wheel count for one input step and then return to zero.
    public void WritePosition(Vector2 p) { WriteSlot(posX, p.X); WriteSlot(posY, p.Y); }
    public void WriteDelta(Vector2 d) { WriteSlot(deltaX, d.X); WriteSlot(deltaY, d.Y); }
    public void WriteScroll(Vector2 s) { WriteSlot(scrollX, s.X); WriteSlot(scrollY, s.Y); }
    public void WriteButton(MouseButton button, bool down) =>
        WriteSlot(button switch { MouseButton.Left => left, MouseButton.Right => right, _ => middle }, down ? 1f : 0f);
}
