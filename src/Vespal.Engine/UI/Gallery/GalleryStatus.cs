namespace Vespal.Engine.UI.Gallery;

/// <summary>The footer line: what is selected and the last thing a control reported.</summary>
internal sealed class GalleryStatus : Component
{
    string lastEvent = "none yet";
    string shown = "";

    public Label? Label { get; set; }

    public void Report(string what) => lastEvent = what;

    protected override void OnUpdate()
    {
        if (Label is null) return;
        var selected = EventSystem.Current(World)?.SelectedObject?.Name ?? "nothing";
        var text = $"Selected: {selected}     ·     Last event: {lastEvent}";
        if (text == shown) return;
        shown = text;
        Label.Text = text;
    }
}
