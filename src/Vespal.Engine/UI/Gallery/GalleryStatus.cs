/*
 * Rewrites the footer label when Report has stored an event or the selection differs from the one
 * last shown; Report sets fields and OnUpdate does the writing.
 */
namespace Vespal.Engine.UI.Gallery;

/// <summary>The footer line: what is selected and the last thing a control reported.</summary>
internal sealed class GalleryStatus : Component
{
    string lastEvent = "none yet";
    bool changed = true;
    SceneObject? shownSelection;

    public Label? Label { get; set; }

    public void Report(string what)
    {
        lastEvent = what;
        changed = true;
    }

    protected override void OnUpdate()
    {
        // Leaves changed set, so the first text waits until a label is assigned.
        if (Label is null) return;
        var selected = EventSystem.Current(World)?.SelectedObject;
        if (!changed && selected == shownSelection) return;
        changed = false;
        shownSelection = selected;
        Label.Text = $"Selected: {selected?.Name ?? "nothing"}     ·     Last event: {lastEvent}";
    }
}
