using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The story's message window: the framed band along the bottom (its opacity follows the configured
/// transparency), the speaker's name plate (a drawn plate from <see cref="ChangeNameSprite"/> or the
/// name as text), the body revealed character by character, and the bobbing next-page marker while
/// the page waits.
/// </summary>
public sealed class StoryMessageWindow : ScenarioMessageWindow
{
    public const float MarkerFrameSeconds = 0.15f;

    public Image? frame;
    public SceneObject? nameRoot;
    public Label? nameLabel;
    public Label? bodyLabel;
    public Image? nextMarker;
    public Sprite?[] markerFrames = [];

    static readonly Color Cream = ScreenParts.Cream;
    static readonly Color ReadText = new(0.80f, 0.86f, 0.96f);

    public Label? Body => bodyLabel;
    public Image? Marker => nextMarker;

    // Opened during the frame's updates, the window draws before its first late step: it takes its look when enabled.
    protected override void OnEnable() => ApplyLook();

    protected override void OnLateUpdate() => ApplyLook();

    void ApplyLook()
    {
        if (bodyLabel is null) return;
        var engine = Engine;
        var opacity = 1f - Math.Clamp(Transparency, 0f, 1f);
        if (frame is not null) frame.Color = Color.White with { A = Math.Max(opacity, 0.05f) };

        var speaking = NameText.Length > 0;
        if (nameRoot is { } root && root.ActiveSelf != speaking) root.SetActive(speaking);
        if (nameLabel is not null) nameLabel.Text = NameText;

        // The whole text is laid out from the start, so lines do not move as it appears.
        bodyLabel.Text = Text;
        bodyLabel.VisibleCharacters = VisibleCharacters;
        bodyLabel.Color = IsReadText ? ReadText : Cream;

        if (nextMarker is null) return;
        var waiting = engine is { Page.IsWaitInput: true } && engine.SelectionManager?.IsWaitInput != true;
        if (nextMarker.Enabled != waiting) nextMarker.Enabled = waiting;
        if (waiting && markerFrames.Length > 0)
        {
            var index = (int)(World.Time.UnscaledTime / MarkerFrameSeconds) % markerFrames.Length;
            if (markerFrames[index] is { } sprite && nextMarker.Sprite != sprite) nextMarker.Sprite = sprite;
        }
    }
}

/// <summary>Hands a press on the story's screen to the interface manager as a tap.</summary>
public sealed class AdvTapArea : Component, IPointerDownHandler
{
    public ScenarioUiManager? manager;

    public void OnPointerDown(PointerEventData eventData)
    {
        var button = eventData.Button switch
        {
            PointerButton.Left => Vespal.Engine.Input.MouseButton.Left,
            PointerButton.Right => Vespal.Engine.Input.MouseButton.Right,
            _ => Vespal.Engine.Input.MouseButton.Middle,
        };
        manager?.OnPointerDown(new ScenarioPointer(button, eventData.Position));
    }
}
