namespace Vespal.Game;

/// <summary>A button of the interface toolkit: click listeners, and selection so the confirm input presses it.</summary>
public interface IClickButton
{
    void AddClickListener(Action onClick);

    /// <summary>Makes it the selected object.</summary>
    void Select();

    bool IsSelected { get; }
}
