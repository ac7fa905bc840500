/*
 * Feeds broken input action assets to the loader and checks that the exception names both the
 * place and the problem. Each JSON test ends in AssertFails, which loads the text and compares the
 * field path, such as maps[0].actions[1].name. Binding tests first wrap their fragment in a small
 * asset through Asset. Text that cannot be parsed, and a bad member name at the root, have an
 * empty path; a bad member name deeper down is reported on the object that holds it.
 */
using Vespal.Engine.Input;

namespace Vespal.Engine.Tests.Input;

public class AssetValidationTests
{
    /// <summary>
    /// Whole JSON members, kept as constants so that attribute arguments can join them in. The two
    /// differ in their last digit, so Id1 twice makes a duplicate and Id1 with Id2 does not.
    /// </summary>
    const string Id1 = "\"id\":\"6a1c3e0e-8c1d-4d7e-9b55-0f5a6f2a9b01\"";
    const string Id2 = "\"id\":\"6a1c3e0e-8c1d-4d7e-9b55-0f5a6f2a9b02\"";

    /// <summary>
    /// Puts the bindings into the only action of the only map, so their errors begin with
    /// maps[0].actions[0]. Doubled braces stand for single ones in the interpolated string.
    /// </summary>
    static string Asset(string bindings, string type = "Button") =>
        $"{{\"maps\":[{{\"name\":\"UI\",\"actions\":[{{\"name\":\"A\",\"type\":\"{type}\",\"bindings\":[{bindings}]}}]}}]}}";

    [Theory]
    [InlineData("{", "", "not valid JSON")]
    [InlineData("{\"maps\":{}}", "maps", "must be an array")]
    [InlineData("{\"maps\":[{\"actions\":[]}]}", "maps[0].name", "missing")]
    [InlineData("{\"maps\":[{\"name\":\"UI\",\"actions\":[{\"name\":\"A\"},{\"name\":\"a\"}]}]}", "maps[0].actions[1].name", "second action")]
    [InlineData("{\"maps\":[{\"name\":\"UI\",\"actions\":[{\"name\":\"A\",\"type\":\"Toggle\"}]}]}", "maps[0].actions[0].type", "Toggle")]
    [InlineData("{\"maps\":[{\"name\":\"UI\",\"actions\":[{\"name\":\"A\",\"type\":\"Value\",\"expectedControlType\":\"Axis\"}]}]}", "maps[0].actions[0].expectedControlType", "Vector2")]
    [InlineData("{\"maps\":[],\"extra\":1}", "extra", "not a known member")]
    public void Broken_assets_name_the_field(string json, string field, string problem) => AssertFails(json, field, problem);

    /// <summary>Text with a lone surrogate escape is valid JSON but no valid text.</summary>
    [Theory]
    [InlineData("{\"name\":\"\\ud800\",\"maps\":[]}", "name")]
    [InlineData("{\"\\udc00\":1,\"maps\":[]}", "")]
    [InlineData("{\"maps\":[{\"name\":\"U\\ud800I\",\"actions\":[]}]}", "maps[0].name")]
    [InlineData("{\"maps\":[{\"name\":\"UI\",\"actions\":[{\"name\":\"A\",\"bindings\":[{\"\\ud800\":true}]}]}]}", "maps[0].actions[0].bindings[0]")]
    public void Broken_text_in_values_and_member_names_names_the_field(string json, string field) => AssertFails(json, field, "not valid text");

    /// <summary>
    /// The rows give the field relative to the action. With a repeated id the second binding is
    /// blamed, and a composite without parts is reported on the binding itself, as no single member
    /// is wrong.
    /// </summary>
    [Theory]
    [InlineData("{\"path\":\"<Keyboard>/a\"}", "bindings[0].id", "missing")]
    [InlineData("{\"id\":\"nope\",\"path\":\"<Keyboard>/a\"}", "bindings[0].id", "not a GUID")]
    [InlineData("{" + Id1 + ",\"path\":\"<Keyboard>/a\"},{" + Id1 + ",\"path\":\"<Keyboard>/b\"}", "bindings[1].id", "another binding")]
    [InlineData("{" + Id1 + ",\"path\":\"<Keyboard>/entr\"}", "bindings[0].path", "<Keyboard>/entr")]
    [InlineData("{" + Id1 + ",\"path\":\"<Keyboard>/a\",\"group\":\"Gamepad\"}", "bindings[0].group", "not a known member")]
    [InlineData("{" + Id1 + ",\"name\":\"up\",\"path\":\"<Keyboard>/a\",\"isPartOfComposite\":true}", "bindings[0].isPartOfComposite", "follow")]
    [InlineData("{" + Id1 + ",\"path\":\"2DVector\",\"isComposite\":true}", "bindings[0]", "at least one part")]
    [InlineData("{" + Id1 + ",\"path\":\"1DAxis\",\"isComposite\":true}", "bindings[0].path", "1DAxis")]
    [InlineData("{" + Id1 + ",\"path\":\"2DVector\",\"isComposite\":true},{" + Id2 + ",\"name\":\"forward\",\"path\":\"<Keyboard>/w\",\"isPartOfComposite\":true}", "bindings[1].name", "forward")]
    public void Broken_bindings_name_the_field(string bindings, string field, string problem) =>
        AssertFails(Asset(bindings), "maps[0].actions[0]." + field, problem);

    /// <summary>
    /// A Value action yields a Vector2, and one key gives only a single number, so the key would
    /// have to be part of a composite.
    /// </summary>
    [Fact]
    public void A_Vector2_action_refuses_a_plain_button_binding() =>
        AssertFails(Asset("{" + Id1 + ",\"path\":\"<Keyboard>/a\"}", "Value"), "maps[0].actions[0].bindings[0].path", "two-axis");

    [Fact]
    public void A_missing_file_is_named()
    {
        // A fresh GUID in the name makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), $"vespal-{Guid.NewGuid()}.json");
        var e = Assert.Throws<InputAssetException>(() => InputActionAsset.Load(path));
        Assert.Contains(path, e.Message);
    }

    static void AssertFails(string json, string field, string problem)
    {
        var e = Assert.Throws<InputAssetException>(() => InputActionAsset.FromJson(json, "broken.inputactions.json"));
        // The field must match exactly, whereas the problem need only occur in the message, so
        // wording can change around it. The message starts with the source name handed to
        // FromJson.
        Assert.Equal(field, e.Field);
        Assert.StartsWith("broken.inputactions.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
