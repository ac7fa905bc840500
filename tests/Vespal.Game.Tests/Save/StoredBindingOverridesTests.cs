/*
 * Checks the store that keeps binding overrides as JSON text, without an input system behind it.
 * Tests load a text, sometimes remove the overrides of one device, and look at what
 * SaveOverridesAsJson gives back. Loading keeps the text exactly, removal edits only the bindings
 * array, and a text that is refused leaves the earlier one in place.
 */
using Vespal.Engine;

namespace Vespal.Game.Tests;

public sealed class StoredBindingOverridesTests
{
    /// <summary>
    /// One keyboard override, k1, and one gamepad override, g1, so a removal can be seen to take
    /// one and leave the other.
    /// </summary>
    const string Mixed = """{"bindings":[{"action":"UI/Cross","id":"k1","path":"<Keyboard>/x","interactions":"","processors":""},{"action":"UI/Circle","id":"g1","path":"<Gamepad>/buttonEast","interactions":"","processors":""}]}""";

    [Fact]
    public void Stored_text_is_written_back_as_it_was_read()
    {
        var overrides = new StoredBindingOverrides();
        Assert.Equal("""{"bindings":[]}""", overrides.SaveOverridesAsJson());

        // The trailing newline would be lost if the text were parsed and written again on loading.
        overrides.LoadOverridesFromJson(Mixed + "\n");

        Assert.Equal(Mixed + "\n", overrides.SaveOverridesAsJson());
    }

    /// <summary>
    /// The start of a binding's path decides what goes. The group name has no counterpart in this
    /// text, so "any group" must make no difference. No path here starts with &lt;Mouse&gt;, so
    /// that case keeps both, in their old order.
    /// </summary>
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
    [InlineData("{}")]
    [InlineData("""{"bindings":[],"bindings":[]}""")]
    [InlineData("""{"bindings":["x"]}""")]
    [InlineData("""{"bindings":[{"id":"k1","path":"<Keyboard>/x","path":"<Keyboard>/y"}]}""")]
    [InlineData("""{"bindings":[{"id":"k1","path":5}]}""")]
    [InlineData("""{"bindings":[{"id":"k1","path":"<Keyboard>/\ud800"}]}""")]
    [InlineData("""{"\udc00":1,"bindings":[]}""")]
    public void Text_that_is_no_overrides_text_is_logged_not_applied_and_breaks_nothing_later(string text)
    {
        var overrides = new StoredBindingOverrides();
        overrides.LoadOverridesFromJson(Mixed);
        using var log = Log.Capture();

        overrides.LoadOverridesFromJson(text);
        // The removal has to go through the held text, so a bad text let in by the load would
        // cause trouble here and not at the load.
        overrides.RemoveOverrides("Keyboard&Mouse", "<Keyboard>");

        Assert.True(log.Contains(LogLevel.Error, "not readable"));
        Assert.DoesNotContain("k1", overrides.SaveOverridesAsJson()); // the old text was kept, and its keyboard override removed
        Assert.Contains("g1", overrides.SaveOverridesAsJson());
    }

    [Fact]
    public void Members_it_does_not_know_are_kept_through_a_removal()
    {
        var overrides = new StoredBindingOverrides();
        overrides.LoadOverridesFromJson("""{"version":2,"bindings":[{"id":"k1","path":"<Keyboard>/x","extra":{"a":[1,null]}},{"id":"g1","path":"<Gamepad>/a","extra":"\u00e9"}]}""");

        overrides.RemoveOverrides("Keyboard&Mouse", "<Keyboard>");

        var expected = System.Text.Json.Nodes.JsonNode.Parse("""{"version":2,"bindings":[{"id":"g1","path":"<Gamepad>/a","extra":"\u00e9"}]}""");
        // Compares structure and values, so spacing or writing é raw instead of escaped does not
        // matter. The actual text is passed along as the failure message.
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(expected, System.Text.Json.Nodes.JsonNode.Parse(overrides.SaveOverridesAsJson())), overrides.SaveOverridesAsJson());
    }
}
