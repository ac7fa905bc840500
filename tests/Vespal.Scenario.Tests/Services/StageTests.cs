/*
 * Drives a ScenarioGraphicManager directly, with no world or renderer, and checks the alphas it
 * computes for backgrounds and characters. Time moves only through Update, so each test sets up
 * pictures, steps by a chosen number of seconds and reads the slots. A slot holds one Current
 * picture fading in and a list of Outgoing ones fading out. The later tests cover what the save
 * block keeps in mid-fade and how layers follow their settings.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

public class StageTests
{
    /// <summary>
    /// The delegate turns a kind and a file into an address, so a background day.png becomes
    /// "Background/day.png" with no real files involved.
    /// </summary>
    static ScenarioGraphicManager Stage() => new((kind, file) => $"{kind}/{file}");

    [Fact]
    public void A_new_background_cross_fades_from_the_one_shown()
    {
        var stage = Stage();
        stage.ShowBackground("day.png");
        Assert.Equal(("day.png", 1f), (stage.Background!.File, stage.Background.Alpha));
        Assert.Equal("Background/day.png", stage.Background.Address);

        stage.ShowBackground("night.png", fade: 2f);
        var slot = stage.BackgroundLayer!.Find(ScenarioGraphicManager.BackgroundSlot)!;
        Assert.Equal(0f, slot.Current!.Alpha);
        Assert.Equal(1f, Assert.Single(slot.Outgoing).Alpha);

        // Half a second of a two second fade is a quarter: 0.5 / 2 = 0.25 in, and 1 - 0.25 = 0.75
        // out.
        stage.Update(0.5f);
        Assert.Equal(0.25f, slot.Current.Alpha, 4);
        Assert.Equal(0.75f, slot.Outgoing[0].Alpha, 4);
        Assert.True(stage.IsFading);
        stage.Update(1.5f);
        Assert.Equal(1f, slot.Current.Alpha);
        Assert.Empty(slot.Outgoing);
        Assert.False(stage.IsFading);

        stage.ShowBackground("night.png", fade: 2f); // the same picture again changes nothing
        Assert.False(stage.IsFading);
        // Background is null as soon as the clear starts, while the slot stays in its layer until
        // the fade has run out.
        stage.ClearBackground(1f);
        Assert.Null(stage.Background);
        stage.Update(1f);
        Assert.Empty(stage.BackgroundLayer.Slots);
    }

    [Fact]
    public void Characters_show_change_move_and_hide_by_id_and_skip_ends_every_fade()
    {
        var stage = Stage();
        stage.ShowCharacter("Diva", "smile.png", CharacterPosition.Left, 1f);
        stage.ShowCharacter("Guest", "tired.png", CharacterPosition.Right);
        stage.Update(0.5f);
        Assert.Equal(0.5f, stage.Character("Diva")!.Current!.Alpha, 4);

        // The first picture is only half faded in here. It moves to Outgoing at its present 0.5
        // instead of jumping to 1, and the new one starts from 0.
        stage.ShowCharacter("Diva", "laugh.png", CharacterPosition.Left, 1f);
        var diva = stage.Character("Diva")!;
        Assert.Equal(("laugh.png", 0f), (diva.Current!.File, diva.Current.Alpha));
        Assert.Equal(0.5f, Assert.Single(diva.Outgoing).Alpha, 4);

        stage.HideCharacter("Guest", 1f);
        stage.CompleteFades();
        Assert.Equal(["Diva"], stage.Characters.Select(c => c.Id));
        Assert.Equal(1f, diva.Current.Alpha);
        Assert.Empty(diva.Outgoing);
        Assert.Equal("Character/laugh.png", diva.Current.Address);
    }

    [Fact]
    public void The_stage_saves_as_its_fades_will_end_and_restores_at_once()
    {
        var stage = Stage();
        stage.ShowBackground("lobby.png");
        stage.ShowCharacter("Diva", "smile.png", CharacterPosition.Left);
        stage.ShowCharacter("Guest", "tired.png", CharacterPosition.Right, 2f);
        stage.ShowBackground("corridor.png", 3f);
        stage.HideCharacter("Diva", 1f);
        // Stops with fades still running, so the bytes show that the end state is saved:
        // corridor.png at full alpha, Guest at 1 and no Diva.
        stage.Update(0.1f);
        var bytes = TestBytes.Write(stage.SaveBlock.OnWrite);

        var restored = Stage();
        restored.ShowCharacter("Old", "x.png");
        TestBytes.Read(bytes, restored.SaveBlock.OnRead);
        Assert.Equal(("corridor.png", 1f), (restored.Background!.File, restored.Background.Alpha));
        Assert.Equal(["Guest tired.png Right 1"], restored.Characters.Select(c => $"{c.Id} {c.Current!.File} {c.Current.Position} {c.Current.Alpha}"));
        Assert.False(restored.IsFading);

        using var log = Log.Capture();
        // An unknown version is logged and the stage keeps its pictures, whereas the impossible
        // number below throws. Assert.Throws wants exactly InvalidDataException, so running off
        // the end of the stream would not pass.
        TestBytes.Read(TestBytes.Write(w => w.Write(9)), restored.SaveBlock.OnRead);
        Assert.True(log.Contains(LogLevel.Error, "ScenarioGraphics: Unsupported version 9"));
        Assert.NotNull(restored.Background);
        Assert.Throws<InvalidDataException>(() => TestBytes.Read(TestBytes.Write(w => { w.Write(1); w.Write(""); w.Write(1_000_000); }), restored.SaveBlock.OnRead));
    }

    [Fact]
    public void Layers_are_rebuilt_from_their_settings_in_order_and_a_missing_layer_is_reported()
    {
        var stage = Stage();
        // Two settings share the name Front, yet one layer of that name results. The order values,
        // -1 before 5, put Back first.
        stage.RebuildLayers([new("Front", ScenarioLayerKind.Character, 5), new("Back", ScenarioLayerKind.Background, -1), new("Front", ScenarioLayerKind.Background, 9)]);
        Assert.Equal(["Back", "Front"], stage.Layers.Select(l => l.Name));
        stage.RebuildLayers([new("OnlyBack", ScenarioLayerKind.Background, 0)]);
        using var log = Log.Capture();
        stage.ShowCharacter("Diva", "a.png");
        Assert.True(log.Contains(LogLevel.Warning, "no character picture layer"));
        Assert.Empty(stage.Characters);
    }
}
