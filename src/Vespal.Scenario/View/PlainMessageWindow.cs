using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Scenario;

/// <summary>
/// The engine's own message window: a dark backdrop along the bottom of the screen (its opacity
/// follows the configured transparency), a name plate shown for spoken lines, the body text
/// revealed character by character, a small marker while the page waits, and "AUTO" or "SKIP" while
/// those run. Built by <see cref="PlainScenarioUi"/>; it reads the window's data each late step.
/// </summary>
public sealed class PlainMessageWindow : ScenarioMessageWindow
{
    internal Image Backdrop { get; set; } = null!;
    internal Image NamePlate { get; set; } = null!;
    internal Label NameLabel { get; set; } = null!;
    internal Label BodyLabel { get; set; } = null!;
    internal Label NextMarker { get; set; } = null!;
    internal Label ModeLabel { get; set; } = null!;

    /// <summary>The body label, for tests: its text and its revealed characters.</summary>
    public Label Body => BodyLabel;

    /// <summary>The name plate's label; its object is inactive for narration.</summary>
    public Label NameTag => NameLabel;

    /// <summary>The "next" marker; enabled while the page waits for the player.</summary>
    public Label Marker => NextMarker;

    // A window opened during the frame's updates gets its first late step only in the next frame,
    // but it is drawn in this one: it takes its look as soon as it is enabled.
    protected override void OnEnable() => ApplyLook();

    protected override void OnLateUpdate() => ApplyLook();

    void ApplyLook()
    {
        if (BodyLabel is null) return;
        var engine = Engine;
        var font = PlainUiTheme.FontFor(engine?.CurrentLanguage);
        var opacity = 1f - Math.Clamp(Transparency, 0f, 1f);

        Backdrop.Color = PlainUiTheme.Backdrop with { A = PlainUiTheme.Backdrop.A * opacity };
        var speaking = NameText.Length > 0;
        if (NamePlate.Owner.ActiveSelf != speaking) NamePlate.Owner.SetActive(speaking);
        NamePlate.Color = PlainUiTheme.NamePlate with { A = PlainUiTheme.NamePlate.A * Math.Max(opacity, 0.35f) };
        NameLabel.Text = NameText;
        NameLabel.Language = font;

        // The whole text is laid out from the start, so the lines do not move as it appears.
        BodyLabel.Text = Text;
        BodyLabel.VisibleCharacters = VisibleCharacters;
        BodyLabel.Language = font;
        BodyLabel.Color = IsReadText ? PlainUiTheme.ReadText : PlainUiTheme.Text;

        var waiting = engine is { Page.IsWaitInput: true } && engine.SelectionManager?.IsWaitInput != true;
        NextMarker.Enabled = waiting;
        if (waiting)
        {
            var bob = MathF.Sin((float)World.Time.UnscaledTime * 5f) * 4f;
            NextMarker.Rect.AnchoredPosition = new Vector2(-48, 34 + bob);
        }

        var config = engine?.Config;
        ModeLabel.Text = config is null ? "" : config.IsSkip || engine!.IsForceSkip ? "SKIP" : config.IsAutoAdvance ? "AUTO" : "";
    }
}
