/*
 * Checks how changed key bindings are saved as JSON, loaded again and applied over an asset's
 * authored paths. Tests parse a fresh asset, set overrides by binding index, then save or load and
 * look at the effective paths. Loading matches entries to bindings by id and replaces the whole
 * set of overrides. Trouble has two grades: an unknown id or control skips that one entry with a
 * warning, while malformed text logs an error and leaves the existing overrides alone.
 */
using System.Text;
using Vespal.Engine.Input;

namespace Vespal.Engine.Tests.Input;

public class BindingOverridesJsonTests
{
    /// <summary>
    /// These ids link a saved override to its binding, so the expected JSON and the asset text are
    /// built from the same constants.
    /// </summary>
    const string CrossEnter = "11111111-1111-1111-1111-111111111111";
    const string CrossPad = "22222222-2222-2222-2222-222222222222";
    const string CircleEscape = "33333333-3333-3333-3333-333333333333";
    const string NavUp = "44444444-4444-4444-4444-444444444444";

    /// <summary>
    /// With two dollar signs single braces are plain JSON and only double ones insert a constant.
    /// Binding indexes follow the order here: in Cross 0 is the key and 1 the pad, in Navigate 0 is
    /// the composite and 1 its up part.
    /// </summary>
    const string AssetJson = $$"""
        { "name": "Test", "maps": [
          { "name": "UI", "actions": [
            { "name": "Cross", "type": "Button", "bindings": [
              { "id": "{{CrossEnter}}", "path": "<Keyboard>/enter", "groups": "Keyboard&Mouse" },
              { "id": "{{CrossPad}}", "path": "<Gamepad>/buttonSouth", "groups": "Gamepad" } ] },
            { "name": "Circle", "type": "Button", "bindings": [
              { "id": "{{CircleEscape}}", "path": "<Keyboard>/escape", "groups": "Keyboard&Mouse" } ] },
            { "name": "Navigate", "type": "Value", "expectedControlType": "Vector2", "bindings": [
              { "id": "55555555-5555-5555-5555-555555555555", "name": "Arrows", "path": "2DVector", "isComposite": true },
              { "id": "{{NavUp}}", "name": "up", "path": "<Keyboard>/upArrow", "groups": "Keyboard&Mouse", "isPartOfComposite": true } ] } ] } ] }
        """;

    /// <summary>
    /// Parses anew on each call, so overrides set on one asset do not reach another.
    /// </summary>
    static InputActionAsset NewAsset() => InputActionAsset.FromJson(AssetJson, "overrides test");

    [Fact]
    public void No_overrides_save_as_the_exact_empty_text_and_its_settings_block_bytes()
    {
        var json = NewAsset().SaveBindingOverridesAsJson();
        Assert.Equal("{\"bindings\":[]}", json);

        // As the settings block stores it: int32 version 1, then the text with a 7-bit length.
        using var stream = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for the
        // comparison below.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) { w.Write(1); w.Write(json); }
        // 01000000 is the int 1 in little-endian order, and 0F is 15, the byte length of
        // {"bindings":[]}, which fits in one length byte.
        Assert.Equal(Convert.FromHexString("010000000F") .Concat(Encoding.UTF8.GetBytes("{\"bindings\":[]}")), stream.ToArray());
    }

    [Fact]
    public void Overrides_round_trip_in_map_action_binding_order()
    {
        var asset = NewAsset();
        // Overrides are set in roughly the reverse of the asset's order, so the sorted result
        // below cannot come from the order of the calls. Actions are found with or without the map
        // name.
        asset.FindAction("UI/Navigate")!.ApplyBindingOverride(1, "<Keyboard>/w");
        asset.FindAction("Circle")!.ApplyBindingOverride(0, "<Keyboard>/backspace");
        asset.FindAction("Cross")!.ApplyBindingOverride(1, "<Gamepad>/buttonEast", "hold", "invert");
        // An empty path is a real override and gets saved; only null takes an override away.
        asset.FindAction("Cross")!.ApplyBindingOverride(0, "");

        var json = asset.SaveBindingOverridesAsJson();
        Assert.Equal(
            "{\"bindings\":[" +
            $"{{\"action\":\"UI/Cross\",\"id\":\"{CrossEnter}\",\"path\":\"\",\"interactions\":\"\",\"processors\":\"\"}}," +
            $"{{\"action\":\"UI/Cross\",\"id\":\"{CrossPad}\",\"path\":\"<Gamepad>/buttonEast\",\"interactions\":\"hold\",\"processors\":\"invert\"}}," +
            $"{{\"action\":\"UI/Circle\",\"id\":\"{CircleEscape}\",\"path\":\"<Keyboard>/backspace\",\"interactions\":\"\",\"processors\":\"\"}}," +
            $"{{\"action\":\"UI/Navigate\",\"id\":\"{NavUp}\",\"path\":\"<Keyboard>/w\",\"interactions\":\"\",\"processors\":\"\"}}" +
            "]}",
            json);

        // A second asset without overrides does the loading, so what it saves can only come from
        // the JSON.
        var loaded = NewAsset();
        loaded.LoadBindingOverridesFromJson(json);
        Assert.Equal(json, loaded.SaveBindingOverridesAsJson());
        Assert.Equal("", loaded.FindAction("Cross")!.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/w", loaded.FindAction("Navigate")!.Bindings[1].EffectivePath);
        Assert.Equal("hold", loaded.FindAction("Cross")!.Bindings[1].OverrideInteractions);
    }

    [Fact]
    public void Loading_replaces_every_override_and_keeps_the_authored_paths()
    {
        var asset = NewAsset();
        asset.FindAction("Cross")!.ApplyBindingOverride(0, "<Keyboard>/x");
        asset.FindAction("Circle")!.ApplyBindingOverride(0, "<Keyboard>/z");

        // The text has spaces around its colons and leaves out interactions and processors, and
        // still loads.
        asset.LoadBindingOverridesFromJson(
            $$"""{ "bindings" : [ { "action" : "UI/Circle", "id" : "{{CircleEscape}}", "path" : "<Keyboard>/q" } ] }""");

        // Cross is missing from the loaded text, so its earlier override is gone and the authored
        // path counts again.
        var cross = asset.FindAction("Cross")!.Bindings[0];
        Assert.False(cross.HasOverride);
        Assert.Equal("<Keyboard>/enter", cross.EffectivePath);
        Assert.Equal("<Keyboard>/q", asset.FindAction("Circle")!.Bindings[0].EffectivePath);
        // Path keeps the authored value while EffectivePath gives the override.
        Assert.Equal("<Keyboard>/escape", asset.FindAction("Circle")!.Bindings[0].Path);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("{}")]
    [InlineData("{\"bindings\":[]}")]
    public void Empty_text_means_no_overrides(string? text)
    {
        var asset = NewAsset();
        // An override is set first, so the check shows that empty text clears overrides and is not
        // merely ignored. It must also log nothing, as having no overrides is a normal state.
        asset.FindAction("Cross")!.ApplyBindingOverride(0, "<Keyboard>/x");
        using var log = Log.Capture();

        asset.LoadBindingOverridesFromJson(text);

        Assert.Equal("{\"bindings\":[]}", asset.SaveBindingOverridesAsJson());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Unknown_ids_and_unknown_controls_are_skipped_with_a_warning()
    {
        var asset = NewAsset();
        using var log = Log.Capture();

        // The good entry stands last, after the unknown id and the unknown key, so it is applied
        // only if loading goes on past both.
        asset.LoadBindingOverridesFromJson(
            "{\"bindings\":[" +
            "{\"action\":\"UI/Gone\",\"id\":\"99999999-9999-9999-9999-999999999999\",\"path\":\"<Keyboard>/x\"}," +
            $"{{\"action\":\"UI/Circle\",\"id\":\"{CircleEscape}\",\"path\":\"<Keyboard>/f13\"}}," +
            $"{{\"action\":\"UI/Cross\",\"id\":\"{CrossEnter}\",\"path\":\"<Keyboard>/y\"}}]}}");

        Assert.Equal("<Keyboard>/y", asset.FindAction("Cross")!.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/escape", asset.FindAction("Circle")!.Bindings[0].EffectivePath);
        Assert.True(log.Contains(LogLevel.Warning, "99999999-9999-9999-9999-999999999999"));
        Assert.True(log.Contains(LogLevel.Warning, "<Keyboard>/f13"));
    }

    /// <summary>
    /// Some rows are valid JSON of the wrong shape, such as an array at the root or a number as id.
    /// They count as malformed just like text that does not parse.
    /// </summary>
    [Theory]
    [InlineData("{\"bindings\":[{\"id\":")]
    [InlineData("[]")]
    [InlineData("not json")]
    [InlineData("{\"bindings\":5}")]
    [InlineData("{\"bindings\":[1]}")]
    [InlineData("{\"bindings\":[{\"id\":5,\"path\":\"<Keyboard>/x\"}]}")]
    public void Malformed_text_is_an_error_and_changes_nothing(string text)
    {
        var asset = NewAsset();
        asset.FindAction("Cross")!.ApplyBindingOverride(0, "<Keyboard>/x");
        using var log = Log.Capture();

        asset.LoadBindingOverridesFromJson(text);

        Assert.True(log.Contains(LogLevel.Error, "not applied"));
        // The earlier override survives, unlike with empty text, so a damaged settings text does
        // not wipe the player's bindings.
        Assert.Equal("<Keyboard>/x", asset.FindAction("Cross")!.Bindings[0].EffectivePath);
    }

    [Fact]
    public void A_null_override_path_removes_the_override()
    {
        var asset = NewAsset();
        var cross = asset.FindAction("Cross")!;
        cross.ApplyBindingOverride(0, "<Keyboard>/x");
        cross.ApplyBindingOverride(0, null);
        Assert.Null(cross.Bindings[0].OverridePath);
        Assert.Equal("<Keyboard>/enter", cross.Bindings[0].EffectivePath);

        // Sets an override on the other binding first, so that RemoveAllBindingOverrides has
        // something to remove.
        cross.ApplyBindingOverride(1, "<Gamepad>/start");
        asset.RemoveAllBindingOverrides();
        Assert.Equal("{\"bindings\":[]}", asset.SaveBindingOverridesAsJson());
    }

    [Fact]
    public void An_override_moves_the_action_to_the_new_control()
    {
        var rig = new InputRig(NewAsset());
        var cross = rig["Cross"];
        cross.Enable();
        var log = InputRig.Record(cross);

        // Applied while the action is enabled, with no disabling and enabling around it.
        cross.ApplyBindingOverride(0, "<Keyboard>/x");
        rig.Source.Press(Key.Enter); rig.Step();
        rig.Source.Press(Key.X); rig.Step();

        Assert.Equal(["performed 1"], log);
        Assert.Equal("X", cross.GetBindingDisplayString(0));
        // Index 0 is the composite itself, whose path is no control, so its display text comes
        // from its one part, the up arrow.
        Assert.Equal("Up Arrow", rig["Navigate"].GetBindingDisplayString(0));
    }
}
