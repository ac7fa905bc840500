using System.Collections;
using Vespal.Engine;
using Vespal.Engine.Input;
using Vespal.Scenario;

namespace Vespal.Desktop.Scenes;

/// <summary>
/// Boots the engine with the sample chapter (loaded through the asset-file service), plays it from
/// its first label, plays it again when it ends, and steps the text language on its key.
/// </summary>
internal sealed class ScenarioSampleDirector : Component
{
    ScenarioEngine engine = null!;

    /// <summary>Steps Japanese → Chinese → Traditional Chinese when pressed.</summary>
    public InputAction? LanguageKey { get; set; }

    protected override void OnStart()
    {
        engine = GetComponent<ScenarioEngine>()!;
        engine.ScenarioPlayer.OnEndScenario += OnEnd;
        StartRoutine(Boot());
    }

    protected override void OnDestroy()
    {
        if (engine is not null) engine.ScenarioPlayer.OnEndScenario -= OnEnd;
    }

    IEnumerator Boot()
    {
        engine.BootFromExportData(new ScenarioSet(), ScenarioSampleScene.ResourceRoot);
        yield return engine.LoadChapterAsync(ScenarioSampleScene.ChapterFile);
        if (!engine.HasChapter(ScenarioSampleScene.ChapterFile))
        {
            Log.Error($"The sample chapter {ScenarioSampleScene.ChapterFile} did not load; there is nothing to play.");
            yield break;
        }
        Log.Info($"The sample chapter is loaded; playing from {ScenarioSampleScene.StartLabel}.");
        engine.JumpScenario(ScenarioSampleScene.StartLabel);
    }

    void OnEnd(ScenarioEndReason reason)
    {
        if (reason == ScenarioEndReason.Forced) return;
        Log.Info($"The sample ended ({reason}); it plays again.");
        StartRoutine(Again());
    }

    IEnumerator Again()
    {
        // One frame later, so the end finishes before the new start clears the scene.
        yield return null;
        engine.JumpScenario(ScenarioSampleScene.StartLabel);
    }

    protected override void OnUpdate()
    {
        if (LanguageKey is not { Enabled: true, WasPressedThisFrame: true } || engine?.Language is not { } language) return;
        var all = LanguageNames.TextLanguages;
        var next = all[(Math.Max(0, IndexOf(all, language.CurrentLanguage)) + 1) % all.Count];
        language.CurrentLanguage = next;
        language.VoiceLanguage = ScenarioSampleScene.VoiceFor(next);
        Log.Info($"Text language: {next}.");
    }

    static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }
}
