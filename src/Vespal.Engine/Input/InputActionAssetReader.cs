/*
 * Turns the JSON text of an action asset into an InputActionAsset, checking each value as it
 * builds. Parse makes one Reader per call, whose Asset method works down through Map, Action and
 * Binding, so inner objects are complete before the outer one is constructed. Each level hands
 * down the path reached so far, such as "maps[0].actions[2]", and a fault is reported against that
 * path. The first fault throws an InputAssetException and no partial asset is returned. Binding
 * ids are the one thing remembered across the whole asset.
 */
using System.Text.Json;

namespace Vespal.Engine.Input;

/// <summary>
/// Reads our action asset JSON:
/// <code>
/// { "name": "...", "maps": [ { "name": "UI", "actions": [
///   { "name": "Cross", "type": "Button", "bindings": [
///     { "id": "&lt;guid&gt;", "path": "&lt;Keyboard&gt;/enter", "groups": "Keyboard&amp;Mouse" } ] },
///   { "name": "Navigate", "type": "Value", "expectedControlType": "Vector2", "bindings": [
///     { "id": "&lt;guid&gt;", "name": "Arrows", "path": "2DVector", "isComposite": true },
///     { "id": "&lt;guid&gt;", "name": "up", "path": "&lt;Keyboard&gt;/upArrow", "groups": "Keyboard&amp;Mouse", "isPartOfComposite": true } ] } ] } ] }
/// </code>
/// Every fault names the field, so a typo in content stops start-up with a message that says where.
/// </summary>
internal static class InputActionAssetReader
{
    /// <summary>
    /// Allowed members per object, matched with exact case by CheckMembers. A new member must be
    /// listed here as well as read below, or assets using it are refused.
    /// </summary>
    static readonly string[] AssetMembers = ["name", "maps"];
    static readonly string[] MapMembers = ["name", "actions"];
    static readonly string[] ActionMembers = ["name", "type", "expectedControlType", "bindings"];
    static readonly string[] BindingMembers = ["id", "name", "path", "groups", "isComposite", "isPartOfComposite"];

    public static InputActionAsset Parse(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new InputAssetException(source, "", $"is not valid JSON ({e.Message})"); }
        // Each JsonElement is a view into the document, so the whole asset has to be built before
        // it is disposed.
        using (doc)
        {
            var reader = new Reader(source);
            return reader.Asset(doc.RootElement);
        }
    }

    sealed class Reader(string source)
    {
        /// <summary>
        /// Filled by Binding across all maps and actions, so an id repeated in another map is
        /// caught too.
        /// </summary>
        readonly HashSet<string> ids = new(StringComparer.OrdinalIgnoreCase);

        public InputActionAsset Asset(JsonElement root)
        {
            Expect(root, JsonValueKind.Object, "");
            CheckMembers(root, AssetMembers, "");
            var name = OptionalString(root, "name", "name") ?? "";
            var mapsElement = Required(root, "maps", "");
            Expect(mapsElement, JsonValueKind.Array, "maps");
            var maps = new List<InputActionMap>();
            var i = 0;
            foreach (var m in mapsElement.EnumerateArray())
            {
                var map = Map(m, $"maps[{i++}]");
                // The path above already advanced i, hence i - 1 for the map just read.
                if (maps.Any(x => x.Name.Equals(map.Name, StringComparison.OrdinalIgnoreCase)))
                    throw Fail($"maps[{i - 1}].name", $"a second map is named \"{map.Name}\"");
                maps.Add(map);
            }
            return new InputActionAsset(name, maps);
        }

        InputActionMap Map(JsonElement e, string at)
        {
            Expect(e, JsonValueKind.Object, at);
            CheckMembers(e, MapMembers, at);
            var name = RequiredName(e, at);
            var actionsElement = Required(e, "actions", at);
            Expect(actionsElement, JsonValueKind.Array, at + ".actions");
            var actions = new List<InputAction>();
            var i = 0;
            foreach (var a in actionsElement.EnumerateArray())
            {
                var field = $"{at}.actions[{i++}]";
                var action = Action(a, field);
                // InputActionMap.FindAction ignores case and returns the first match, so a second
                // "cross" beside "Cross" could never be found by name.
                if (actions.Any(x => x.Name.Equals(action.Name, StringComparison.OrdinalIgnoreCase)))
                    throw Fail(field + ".name", $"a second action of map \"{name}\" is named \"{action.Name}\"");
                actions.Add(action);
            }
            return new InputActionMap(name, actions);
        }

        InputAction Action(JsonElement e, string at)
        {
            Expect(e, JsonValueKind.Object, at);
            CheckMembers(e, ActionMembers, at);
            var name = RequiredName(e, at);
            if (name.Contains('/')) throw Fail(at + ".name", $"\"{name}\" must not contain '/'");
            // A missing or null type means Button; the match is case-sensitive, so "button" is
            // refused.
            var typeText = OptionalString(e, "type", at + ".type") ?? "Button";
            InputActionType type = typeText switch
            {
                "Button" => InputActionType.Button,
                "Value" => InputActionType.Value,
                _ => throw Fail(at + ".type", $"\"{typeText}\" is neither \"Button\" nor \"Value\""),
            };
            // The type alone settles the control type. The authored member is only compared with
            // it and is not passed on, so leaving it out changes nothing.
            var expected = type == InputActionType.Button ? InputAction.ButtonControlType : InputAction.Vector2ControlType;
            var controlType = OptionalString(e, "expectedControlType", at + ".expectedControlType") ?? expected;
            if (controlType != expected)
                throw Fail(at + ".expectedControlType", $"a {typeText} action expects \"{expected}\", not \"{controlType}\"");

            var bindings = new List<InputBinding>();
            // Without this member the action simply has no bindings, but an explicit null reaches
            // Expect and fails as not being an array.
            if (e.TryGetProperty("bindings", out var list))
            {
                Expect(list, JsonValueKind.Array, at + ".bindings");
                var i = 0;
                // Binding runs before its result is added, so the list it receives ends with the
                // preceding binding.
                foreach (var b in list.EnumerateArray())
                    bindings.Add(Binding(b, $"{at}.bindings[{i++}]", type, bindings));
            }
            // Needs the finished list, because a composite is judged by what follows it. A
            // composite followed by "up" passes, while one that is last or precedes a plain
            // binding fails; the end check comes first to keep k + 1 in range.
            for (var k = 0; k < bindings.Count; k++)
                if (bindings[k].IsComposite && (k + 1 == bindings.Count || !bindings[k + 1].IsPartOfComposite))
                    throw Fail($"{at}.bindings[{k}]", "a composite needs at least one part after it");
            return new InputAction(name, type, bindings);
        }

        InputBinding Binding(JsonElement e, string at, InputActionType type, List<InputBinding> before)
        {
            Expect(e, JsonValueKind.Object, at);
            CheckMembers(e, BindingMembers, at);
            var id = OptionalString(e, "id", at + ".id") ?? throw Fail(at + ".id", "is missing");
            if (!Guid.TryParse(id, out _)) throw Fail(at + ".id", $"\"{id}\" is not a GUID");
            // Add returns false for an id already present, so this both tests and records it.
            if (!ids.Add(id)) throw Fail(at + ".id", $"\"{id}\" is used by another binding");
            var name = OptionalString(e, "name", at + ".name") ?? "";
            var path = OptionalString(e, "path", at + ".path") ?? "";
            var groups = OptionalString(e, "groups", at + ".groups") ?? "";
            var isComposite = OptionalBool(e, "isComposite", at + ".isComposite");
            var isPart = OptionalBool(e, "isPartOfComposite", at + ".isPartOfComposite");

            if (isComposite && isPart) throw Fail(at, "a binding cannot be a composite and a part at once");
            if (isComposite)
            {
                if (path != CompositeParts.TwoDVector)
                    throw Fail(at + ".path", $"the only composite is \"{CompositeParts.TwoDVector}\", not \"{path}\"");
            }
            else
            {
                if (isPart)
                {
                    // Looking one back is enough: in composite, up, down, the "down" follows a
                    // part that was itself accepted after the composite. A plain binding in
                    // between ends the run.
                    if (before.Count == 0 || !(before[^1].IsComposite || before[^1].IsPartOfComposite))
                        throw Fail(at + ".isPartOfComposite", "a part must follow its composite");
                    if (CompositeParts.Of(name) == CompositePart.None)
                        throw Fail(at + ".name", $"\"{name}\" is not a part of a 2DVector (up, down, left, right)");
                }
                // An empty path is accepted and leaves the binding without an authored control.
                if (path.Length > 0 && !InputControlPaths.IsKnown(path))
                    throw Fail(at + ".path", $"\"{path}\" names no control");
                // Parts are exempt since each supplies a single direction: "<Keyboard>/upArrow" is
                // fine as "up" but refused as a plain binding of a Value action.
                if (!isPart && type == InputActionType.Value && path.Length > 0 && !InputControlPaths.IsTwoAxis(path))
                    throw Fail(at + ".path", $"a Vector2 action needs a two-axis control or a composite, not \"{path}\"");
            }
            return new InputBinding(id, name, path, groups, isComposite, isPart);
        }

        string RequiredName(JsonElement e, string at)
        {
            var name = OptionalString(e, "name", at + ".name");
            if (string.IsNullOrWhiteSpace(name)) throw Fail(at + ".name", "is missing or empty");
            return name;
        }

        /// <summary>
        /// A member set to null counts as present here; the caller's Expect then rejects it by
        /// kind.
        /// </summary>
        JsonElement Required(JsonElement e, string member, string at) =>
            e.TryGetProperty(member, out var value) ? value : throw Fail(Join(at, member), "is missing");

        /// <summary>
        /// Absent and null both give null, leaving the default to the caller. The field argument
        /// serves only the error message.
        /// </summary>
        string? OptionalString(JsonElement e, string member, string field)
        {
            if (!e.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return null;
            Expect(value, JsonValueKind.String, field);
            try { return value.GetString(); }
            catch (InvalidOperationException) { throw Fail(field, NotText); }
        }

        const string NotText = "is not valid text (it holds a lone surrogate escape)";

        bool OptionalBool(JsonElement e, string member, string field)
        {
            if (!e.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return false;
            // JSON true and false are two separate kinds, so Expect, which compares with one, does
            // not fit.
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(field, "must be true or false");
            return value.GetBoolean();
        }

        /// <summary>
        /// Call Expect for an object first, as enumerating another kind throws
        /// InvalidOperationException. Without this check a misspelt optional member, say "group",
        /// would silently fall back to its default.
        /// </summary>
        void CheckMembers(JsonElement e, string[] allowed, string at)
        {
            foreach (var p in e.EnumerateObject())
            {
                string name;
                // An undecodable name cannot be put in a path, so the enclosing object is reported
                // instead.
                try { name = p.Name; }
                catch (InvalidOperationException) { throw Fail(at, "has a member name that " + NotText); }
                if (!allowed.Contains(name)) throw Fail(Join(at, name), "is not a known member");
            }
        }

        void Expect(JsonElement e, JsonValueKind kind, string field)
        {
            if (e.ValueKind != kind) throw Fail(field, $"must be {Describe(kind)}, not {Describe(e.ValueKind)}");
        }

        static string Describe(JsonValueKind kind) => kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "null",
        };

        /// <summary>
        /// At the root the path is empty, giving "maps" rather than ".maps".
        /// </summary>
        static string Join(string at, string member) => at.Length == 0 ? member : $"{at}.{member}";

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
        /// switch expressions.
        /// </summary>
        InputAssetException Fail(string field, string problem) => new(source, field, problem);
    }
}
