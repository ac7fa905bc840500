using Vespal.Engine;

namespace Vespal.Game.Tests;

public sealed class StoredBindingOverridesTests
{
    const string Mixed = """{"bindings":[{"action":"UI/Cross","id":"k1","path":"<Keyboard>/x","interactions":"","processors":""},{"action":"UI/Circle","id":"g1","path":"<Gamepad>/buttonEast","interactions":"","processors":""}]}""";

    [Fact]
    public void Stored_text_is_written_back_as_it_was_read()
    {
        var overrides = new StoredBindingOverrides();
        Assert.Equal("""{"bindings":[]}""", overrides.SaveOverridesAsJson());

        overrides.LoadOverridesFromJson(Mixed + "\n");

        Assert.Equal(Mixed + "\n", overrides.SaveOverridesAsJson());
    }

    [Theory]
    [InlineData("<Keyboard>", "g1")]
    [InlineData("<Gamepad>", "k1")]
    [InlineData("<Mouse>", "k1,g1")]
    public void Removing_a_scheme_keeps_the_overrides_of_the_others(string devicePath, string kept)
    {
        var overrides = new StoredBindingOverrides();
        overrides.LoadOverridesFromJson(Mixed);

        overrides.RemoveOverrides("any group", devicePath);

        var ids = System.Text.Json.Nodes.JsonNode.Parse(overrides.SaveOverridesAsJson())!["bindings"]!.AsArray().Select(b => (string)b!["id"]!);
        Assert.Equal(kept.Split(','), ids);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"bindings":{}}""")]
    [InlineData("[]")]
    public void Unreadable_text_is_logged_and_not_applied(string text)
    {
        var overrides = new StoredBindingOverrides();
        overrides.LoadOverridesFromJson(Mixed);
        using var log = Log.Capture();

        overrides.LoadOverridesFromJson(text);

        Assert.Equal(Mixed, overrides.SaveOverridesAsJson());
        Assert.True(log.Contains(LogLevel.Error, "not readable"));
    }
}
