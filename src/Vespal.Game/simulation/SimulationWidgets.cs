using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>A picture that cycles through its sprites, a frame every <see cref="duration"/> seconds.</summary>
public sealed class ChangingImage : Component
{
    public Image? image;
    public float duration = 0.5f;
    public Sprite[] sprites = [];
    public int currentIndex;
    public float timer;

    protected override void OnStart() => SetSprites(sprites);

    /// <summary>Shows the first of the sprites; none makes the picture clear. The frame timer runs on.</summary>
    public void SetSprites(Sprite[] newSprites)
    {
        sprites = newSprites ?? [];
        if (image is null) return;
        if (sprites.Length > 0)
        {
            image.Color = Color.White;
            currentIndex = 0;
            image.Sprite = sprites[0];
        }
        else
        {
            image.Sprite = null;
            image.Color = new Color(1, 1, 1, 0);
        }
    }

    /// <summary>
    /// Puts other pictures in place of the shown ones at the same frame, the timer running on: the
    /// same art decoded again after the planner was closed, or none while it is closed.
    /// </summary>
    public void SwapSprites(Sprite[] newSprites)
    {
        sprites = newSprites ?? [];
        if (image is null) return;
        if (sprites.Length == 0)
        {
            image.Sprite = null;
            return;
        }
        currentIndex %= sprites.Length;
        image.Sprite = sprites[currentIndex];
    }

    protected override void OnUpdate()
    {
        if (sprites.Length == 0 || image is null) return;
        timer += World.Time.DeltaTime;
        if (timer < duration) return;
        timer = 0f;
        currentIndex = (currentIndex + 1) % sprites.Length;
        image.Sprite = sprites[currentIndex];
    }
}

/// <summary>The character picture of each action kind.</summary>
public sealed class SimulationCharaImage : Component
{
    public sealed class CharaImageData
    {
        public SimulationActionType ActionType { get; set; }
        public Sprite[] Sprites { get; set; } = [];
    }

    public CharaImageData[] charaImageDataArray = [];
    public ChangingImage? changingImage;

    SimulationActionType? shown;

    /// <summary>Shows the kind's pictures; a kind without a row leaves the picture shown.</summary>
    public void Setup(SimulationActionType actionType)
    {
        foreach (var row in charaImageDataArray)
            if (row.ActionType == actionType)
            {
                shown = actionType;
                changingImage?.SetSprites(row.Sprites);
                return;
            }
    }

    /// <summary>
    /// Takes new rows (the pictures decoded again, or rows without pictures while the planner is
    /// closed); the kind on show keeps showing, from its new row, at the same frame.
    /// </summary>
    public void ReplaceRows(CharaImageData[] rows)
    {
        charaImageDataArray = rows ?? [];
        if (shown is not { } kind) return;
        foreach (var row in charaImageDataArray)
            if (row.ActionType == kind)
            {
                changingImage?.SwapSprites(row.Sprites);
                return;
            }
        changingImage?.SwapSprites([]);
    }
}

/// <summary>A planner button that reports its action kind after the button's own click handling.</summary>
public sealed class SimulationActionButton : UIButton
{
    public SimulationActionType actionType;

    public SimulationActionType ActionType => actionType;
    public UiEvent<SimulationActionType> OnClickAction { get; } = new();

    public override void OnClickEvent()
    {
        base.OnClickEvent();
        OnClickAction.Invoke(actionType);
    }
}

/// <summary>The planner's day label.</summary>
public sealed class DayText : Component
{
    public Label? text;

    public void SetDay(int day)
    {
        if (text is null) return;
        var format = LanguageProjectSystemText.LocalizeText(ProjectSystemText.DayText);
        try
        {
            text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, day);
        }
        catch (FormatException)
        {
            text.Text = day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
