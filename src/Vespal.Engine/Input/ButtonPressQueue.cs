namespace Vespal.Engine.Input;

/// <summary>
/// Presses and releases of a set of buttons in the order they happened, handed out one change per
/// button per input step. The device model keeps one state per frame, so a press and a release that
/// fall between two steps would cancel out; from this queue the button reads down in one step and up
/// in the next, and every press and release reaches the actions. A flood of clicks is cut at
/// <see cref="Capacity"/> changes per button rather than lagging ever further behind.
/// </summary>
public sealed class ButtonPressQueue
{
    /// <summary>Changes kept per button: eight clicks.</summary>
    public const int Capacity = 16;

    readonly bool[] changes;
    readonly int[] head;
    readonly int[] count;
    readonly bool[] last;

    public ButtonPressQueue(int buttonCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(buttonCount, 1);
        changes = new bool[buttonCount * Capacity];
        head = new int[buttonCount];
        count = new int[buttonCount];
        last = new bool[buttonCount];
    }

    public int ButtonCount => head.Length;

    /// <summary>A press (<paramref name="down"/>) or release happened. One that repeats the state the button is already going to is dropped.</summary>
    public void Add(int button, bool down)
    {
        if (down == last[button] || count[button] == Capacity) return;
        changes[button * Capacity + (head[button] + count[button]) % Capacity] = down;
        count[button]++;
        last[button] = down;
    }

    public bool HasPending(int button) => count[button] > 0;

    /// <summary>
    /// The button's state for this step: its oldest queued change, or <paramref name="current"/> when
    /// nothing is queued (the device's own reading, which the queue then follows).
    /// </summary>
    public bool Next(int button, bool current)
    {
        if (count[button] == 0) return last[button] = current;
        var down = changes[button * Capacity + head[button]];
        head[button] = (head[button] + 1) % Capacity;
        count[button]--;
        return down;
    }
}
