using Vespal.Engine;

namespace Vespal.Scenario.Tests;

public class InterfaceSeamTests
{
    [Fact]
    public void A_dialog_request_reaches_the_handler_and_its_buttons_call_back()
    {
        var dialogs = new DialogRequest();
        using var log = Log.Capture();
        // With no handler set, Open returns false and logs the question as a warning.
        Assert.False(dialogs.Open("Quit?", [new DialogButton("OK", () => { })]));
        Assert.True(log.Contains(LogLevel.Warning, "Quit?"));

        var clicked = "";
        // Presses the second button, so "no" shows that the buttons arrive in order and only the
        // pressed one calls back.
        dialogs.Handler = (message, buttons) => buttons[1].OnClick();
        Assert.True(dialogs.Open("Quit?", [new DialogButton("Yes", () => clicked = "yes"), new DialogButton("No", () => clicked = "no")]));
        Assert.Equal("no", clicked);
    }

    [Fact]
    public void The_headless_window_records_changes_at_the_default_size_and_refuses_bad_sizes()
    {
        var window = new HeadlessWindowResolution();
        using var log = Log.Capture();

        window.ChangeScreen(true);
        window.SetDefaultWindowSize(1280, 720);
        window.SetDefaultWindowSize(0, 720);
        window.ChangeScreen(false);

        // Setting a default size adds no entry by itself; it applies at the next ChangeScreen. The
        // refused 0 x 720 leaves 1280 x 720 in force.
        Assert.Equal([(true, 1920, 1080), (false, 1280, 720)], window.Changes);
        Assert.False(window.IsFullScreen);
        Assert.True(log.Contains(LogLevel.Error, "0 x 720"));
    }
}
