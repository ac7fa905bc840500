using System.Numerics;

namespace Vespal.Engine.Input;

/// <summary>One finger down as a device source reports it: the platform's id and window position.</summary>
public readonly record struct TouchInput(int Id, Vector2 Position);

/// <summary>One finger in this frame. A finger lifted since the previous step appears once more with <see cref="IsPressed"/> false.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, bool IsPressed, bool WasPressedThisFrame, bool WasReleasedThisFrame);

/// <summary>
/// Up to <see cref="MaxTouches"/> fingers, each kept in one slot for as long as it is down so its
/// id stays with it. "press" and "position" follow the primary finger: the one down longest.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    public const int MaxTouches = 10;

    readonly int pressed0, id0, x0, y0, primaryX, primaryY;
    readonly List<TouchPoint> touches = new(MaxTouches);
    readonly long[] downSince = new long[MaxTouches];
    long writes;

    public Touchscreen(InputDeviceDescription? description = null)
        : base(InputDeviceKind.Touchscreen, "Touchscreen", description)
    {
        pressed0 = AddSlot();
        for (var i = 1; i < MaxTouches; i++) AddSlot();
        id0 = AddSlot();
        for (var i = 1; i < MaxTouches; i++) AddSlot();
        x0 = AddSlot();
        for (var i = 1; i < MaxTouches; i++) AddSlot();
        y0 = AddSlot();
        for (var i = 1; i < MaxTouches; i++) AddSlot();
        primaryX = AddSlot(); primaryY = AddSlot();

        Press = AddControl(new ButtonControl(this, "press", "Touch", StateReader.AnyOf(pressed0, MaxTouches)));
        Position = AddControl(new Vector2Control(this, "position", "Touch Position", StateReader.Slot(primaryX), StateReader.Slot(primaryY)));
        SealLayout();
    }

    /// <summary>Pressed while any finger is down.</summary>
    public ButtonControl Press { get; }

    /// <summary>Where the primary finger is, or was last.</summary>
    public Vector2Control Position { get; }

    /// <summary>The fingers of this frame, in slot order: down ones and the ones lifted this frame.</summary>
    public IReadOnlyList<TouchPoint> Touches => touches;

    /// <summary>For device sources: every finger that is down now. Fingers not listed are lifted.</summary>
    public void WriteTouches(ReadOnlySpan<TouchInput> down)
    {
        writes++;
        var cur = CurrentState;
        Span<bool> taken = stackalloc bool[MaxTouches];
        // Fingers still down keep their slot; the rest of last frame's fingers are lifted.
        for (var s = 0; s < MaxTouches; s++)
        {
            if (cur[pressed0 + s] < 0.5f) { WriteSlot(pressed0 + s, 0f); continue; }
            var stillDown = false;
            foreach (var t in down)
                if (t.Id == (int)cur[id0 + s]) { WriteFinger(s, t); stillDown = true; break; }
            if (stillDown) taken[s] = true;
            else WriteSlot(pressed0 + s, 0f);
        }
        foreach (var t in down)
        {
            if (HasSlot(cur, t.Id)) continue;
            // A new finger takes a slot that was free last frame, so a lifted finger is still reported once.
            for (var s = 0; s < MaxTouches; s++)
            {
                if (taken[s] || cur[pressed0 + s] >= 0.5f) continue;
                taken[s] = true;
                WriteFinger(s, t);
                downSince[s] = writes;
                break;
            }
        }
        var primary = -1;
        for (var s = 0; s < MaxTouches; s++)
            if (taken[s] && (primary < 0 || downSince[s] < downSince[primary])) primary = s;
        if (primary >= 0)
        {
            WriteSlot(primaryX, IncomingSlot(x0 + primary));
            WriteSlot(primaryY, IncomingSlot(y0 + primary));
        }
    }

    bool HasSlot(ReadOnlySpan<float> cur, int id)
    {
        for (var s = 0; s < MaxTouches; s++)
            if (cur[pressed0 + s] >= 0.5f && (int)cur[id0 + s] == id) return true;
        return false;
    }

    void WriteFinger(int slot, TouchInput t)
    {
        WriteSlot(pressed0 + slot, 1f);
        WriteSlot(id0 + slot, t.Id);
        WriteSlot(x0 + slot, t.Position.X);
        WriteSlot(y0 + slot, t.Position.Y);
    }

    private protected override void OnCommitted()
    {
        touches.Clear();
        var cur = CurrentState;
        var prev = PreviousState;
        for (var s = 0; s < MaxTouches; s++)
        {
            bool now = cur[pressed0 + s] >= 0.5f, before = prev[pressed0 + s] >= 0.5f;
            if (!now && !before) continue;
            var newFinger = now && (!before || (int)prev[id0 + s] != (int)cur[id0 + s]);
            touches.Add(new TouchPoint((int)cur[id0 + s], new Vector2(cur[x0 + s], cur[y0 + s]), now, newFinger, before && !now));
        }
    }
}
