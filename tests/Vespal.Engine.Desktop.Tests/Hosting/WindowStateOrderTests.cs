namespace Vespal.Engine.Desktop.Tests.Hosting;

/// <summary>What the window reports each frame becomes pause and focus calls in the agreed order.</summary>
public class WindowStateOrderTests
{
    sealed class AppEvents : Component
    {
        public readonly List<string> Seen = [];
        protected override void OnApplicationPause(bool paused) => Seen.Add($"pause({paused})");
        protected override void OnApplicationFocus(bool focused) => Seen.Add($"focus({focused})");
    }

    // Each step is what the window says before a frame: F = focused, M = minimised or hidden, - = neither.
    [Theory]
    [InlineData("F F F", "")]
    [InlineData("F -", "focus(False)")]
    [InlineData("F - F", "focus(False) focus(True)")]
    [InlineData("F M", "pause(True) focus(False)")]
    [InlineData("F M F", "pause(True) focus(False) focus(True) pause(False)")]
    [InlineData("F - M - F", "focus(False) pause(True) pause(False) focus(True)")]
    // A minimised window that still says it has focus is not focused.
    [InlineData("F FM F", "pause(True) focus(False) focus(True) pause(False)")]
    public void Window_reports_become_pause_and_focus_in_order(string steps, string expected)
    {
        using var host = new HeadlessHost();
        var events = host.World.CreateObject("listener").AddComponent<AppEvents>();
        var relay = new AppStateRelay(host.World);
        foreach (var step in steps.Split(' '))
        {
            relay.Update(windowFocused: step.Contains('F'), windowHiddenOrMinimised: step.Contains('M'));
            host.Step();
        }
        Assert.Equal(expected, string.Join(' ', events.Seen));
    }
}
