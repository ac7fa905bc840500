namespace Vespal.Scenario;

/// <summary>The timing rules of a page (docs/scenario-format.md, "How a page plays").</summary>
public static class PageTiming
{
    /// <summary>Seconds per character: 0.1 at message speed 0, 0.05 at 0.5, instant at 1.</summary>
    public static float CharacterInterval(float messageSpeed) => 0.1f * (1f - Math.Clamp(messageSpeed, 0f, 1f));

    /// <summary>
    /// Seconds auto-advance waits after the whole text shows, on a page without a voice:
    /// (0.5 + 0.05 per character) times 1.5 at page speed 0, 1 at 0.5, 0.5 at 1.
    /// </summary>
    public static float AutoDelay(int characters, float autoPageSpeed) => (0.5f + 0.05f * Math.Max(0, characters)) * Factor(autoPageSpeed);

    /// <summary>Seconds auto-advance waits after a page's voice ended: 0.5 times the same factor.</summary>
    public static float AfterVoiceDelay(float autoPageSpeed) => 0.5f * Factor(autoPageSpeed);

    static float Factor(float speed) => 1.5f - Math.Clamp(speed, 0f, 1f);
}
