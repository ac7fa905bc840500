using System.Numerics;

namespace Vespal.Engine.UI;

// Moves from the navigation value: the stronger axis past the dead zone, once at once, then repeating while held.
public sealed partial class EventSystem
{
    MoveDirection heldDirection;
    double nextMoveTime;

    void ProcessMove(Vector2 value)
    {
        var direction = DirectionOf(value, MoveDeadZone);
        var now = World.Time.UnscaledTime;
        if (direction == MoveDirection.None)
        {
            heldDirection = MoveDirection.None;
            return;
        }
        bool fire;
        if (direction != heldDirection)
        {
            fire = true;
            nextMoveTime = now + MoveRepeatDelay;
        }
        else if (now + 1e-6 >= nextMoveTime)
        {
            fire = true;
            nextMoveTime = Math.Max(nextMoveTime + MoveRepeatInterval, now);
        }
        else fire = false;
        heldDirection = direction;
        if (fire && SelectedObject is { } target)
            UiEvents.Send<IMoveHandler, AxisEventData>(target, new AxisEventData(this, direction, value), static (h, d) => h.OnMove(d));
    }

    /// <summary>The direction of a navigation value: its stronger axis (vertical on a tie), when that axis reaches the dead zone.</summary>
    public static MoveDirection DirectionOf(Vector2 value, float deadZone)
    {
        var x = MathF.Abs(value.X);
        var y = MathF.Abs(value.Y);
        if (MathF.Max(x, y) < deadZone || (x == 0 && y == 0)) return MoveDirection.None;
        if (x > y) return value.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        return value.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }
}
