using Vespal.Engine;

namespace Vespal.Scenario;

/// <summary>One button of a dialog the engine asks for.</summary>
public sealed record DialogButton(string Text, Action OnClick);

/// <summary>
/// The engine's way to ask the game for a dialog (a message and buttons). The game sets the one
/// <see cref="Handler"/>; the handler shows the dialog and runs a button's click callback when it is pressed.
/// </summary>
public sealed class DialogRequest
{
    public Action<string, IReadOnlyList<DialogButton>>? Handler { get; set; }

    /// <summary>Hands the request to the handler; false (logged) when the game set none.</summary>
    public bool Open(string message, IReadOnlyList<DialogButton> buttons)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(buttons);
        var handler = Handler;
        if (handler is null)
        {
            Log.Warning($"No dialog handler is set; the dialog \"{message}\" is not shown.");
            return false;
        }
        handler(message, buttons);
        return true;
    }
}
