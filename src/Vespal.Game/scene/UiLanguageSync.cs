using Vespal.Engine;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>Keeps the labels' font on the current text language, before the UI lays out and draws.</summary>
public sealed class UiLanguageSync(UiSystem ui) : IWorldSystem
{
    void IWorldSystem.UiEvents(World world) => ui.Language = ScreenCanvas.CurrentFontLanguage();
}
