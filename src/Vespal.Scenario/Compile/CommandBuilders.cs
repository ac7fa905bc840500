/*
 * Turns script lines, already split into words, options and text, into command objects, parameter
 * and speaker declarations, and choice options. A builder first checks the line's general form,
 * mostly through Shape, then its own words, and passes the values to the constructor of its
 * result. The first problem found adds one ScriptError at the column concerned and gives null, so
 * a null result always comes with an entry in the caller's list. Text, Jump and Set look names up
 * in the ScenarioDeclarations they receive, so the declarations they refer to must be in it before
 * they run. No state is kept between calls.
 */
using System.Globalization;

namespace Vespal.Scenario;

/// <summary>Checks the shape of each built-in command's line and builds the command.</summary>
internal static class CommandBuilders
{
    /// <summary>The built-in command ids; any other id goes to the custom-command hook.</summary>
    public static readonly IReadOnlySet<string> BuiltIn = new HashSet<string>(StringComparer.Ordinal)
    {
        "text", "choice", "jump", "set", "param", "speaker", "caption",
        "bgm", "se", "ambience", "bg", "chara", "wait", "window", "end",
    };

    // ----- declarations -----

    public static ParameterDefinition? ReadParameter(ScriptRow row, List<ScriptError> errors)
    {
        const string usage = "param <name> <int|bool|float|string> [<default>] [scope=game|system]";
        // Two or three words: name, type and perhaps a default. Shape has settled the counts, so
        // Arguments[0] and [1] can be read without a test, and only [2] needs one.
        if (!Shape(row, errors, usage, minArgs: 2, maxArgs: 3, text: false, "scope")) return null;
        var nameToken = row.Arguments[0];
        if (!IsIdentifier(nameToken.Text))
        {
            errors.Add(row.ErrorAt(nameToken.Column, $"\"{nameToken.Text}\" is no parameter name (letters, digits and '_', not starting with a digit)"));
            return null;
        }
        // These two pass the identifier test above, so they need a refusal of their own; a bool
        // default is written with the same words.
        if (nameToken.Text is "true" or "false")
        {
            errors.Add(row.ErrorAt(nameToken.Column, $"\"{nameToken.Text}\" is a value and cannot name a parameter"));
            return null;
        }
        var typeToken = row.Arguments[1];
        // Type words match exactly, case included: "Int" ends as null and is reported below.
        ParameterType? type = typeToken.Text switch
        {
            "int" => ParameterType.Int,
            "bool" => ParameterType.Bool,
            "float" => ParameterType.Float,
            "string" => ParameterType.String,
            _ => null,
        };
        if (type is null)
        {
            errors.Add(row.ErrorAt(typeToken.Column, $"\"{typeToken.Text}\" is no parameter type (int, bool, float or string)"));
            return null;
        }

        // A line without a default starts from the type's zero value, so a definition never lacks
        // a value.
        var value = ParameterValue.ZeroOf(type.Value);
        if (row.Arguments.Count > 2)
        {
            var d = row.Arguments[2];
            // Numbers are read with the invariant culture, so a chapter compiles alike on each
            // machine. An int takes digits and a leading sign only: "-5" is read, while "5.0",
            // "1,000" and the too large "3000000000" give null. A float must also be finite, which
            // refuses "NaN". A string takes the word as it stands and cannot fail.
            ParameterValue? read = type switch
            {
                ParameterType.Int => int.TryParse(d.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? ParameterValue.Of(i) : null,
                ParameterType.Float => float.TryParse(d.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? ParameterValue.Of(f) : null,
                ParameterType.Bool => d.Text switch { "true" => ParameterValue.Of(true), "false" => ParameterValue.Of(false), _ => null },
                _ => ParameterValue.Of(d.Text),
            };
            if (read is null)
            {
                errors.Add(row.ErrorAt(d.Column, $"\"{d.Text}\" is no {typeToken.Text} value"));
                return null;
            }
            value = read.Value;
        }

        var scope = ParameterScope.Game;
        // A missing scope= and scope=game mean the same; another word is an error and does not
        // fall back to game.
        if (row.TryGetOption("scope", out var scopeText))
        {
            if (scopeText == "system") scope = ParameterScope.System;
            else if (scopeText != "game")
            {
                errors.Add(row.ErrorAt(OptionColumn(row, "scope"), $"\"{scopeText}\" is no scope (game or system)"));
                return null;
            }
        }
        // Only this row was looked at: nothing here compares the name with parameters declared
        // elsewhere.
        return new ParameterDefinition(nameToken.Text, value, scope);
    }

    public static ScenarioSpeaker? ReadSpeaker(ScriptRow row, List<ScriptError> errors)
    {
        // Asking for text: true is what allows the row.Text! at the end, because a row without
        // text has been refused by then.
        if (!Shape(row, errors, "speaker <id> | <Japanese> | <Chinese> | <ChineseTraditional>", minArgs: 1, maxArgs: 1, text: true)) return null;
        var id = row.Arguments[0];
        if (!IsIdentifier(id.Text))
        {
            errors.Add(row.ErrorAt(id.Column, $"\"{id.Text}\" is no speaker id (letters, digits and '_', not starting with a digit)"));
            return null;
        }
        return new ScenarioSpeaker(id.Text, row.Text!);
    }

    // ----- commands -----

    public static ScenarioCommand? Text(ScriptRow row, string label, int page, ScenarioDeclarations declarations, List<ScriptError> errors)
    {
        // The speaker word is optional, and so is the voice. The text is not: TextCommand reads
        // Row.Text! when its page is used and relies on this check.
        if (!Shape(row, errors, "text [<speaker>] [voice=<file>] | <Japanese> | <Chinese> | <ChineseTraditional>", minArgs: 0, maxArgs: 1, text: true, "voice")) return null;
        ScenarioSpeaker? speaker = null;
        // No word leaves the speaker null, and the page is built without one. A word that is given
        // must be a declared speaker; it is never taken as a display name.
        if (row.Arguments.Count == 1)
        {
            var id = row.Arguments[0];
            speaker = declarations.Speaker(id.Text);
            if (speaker is null)
            {
                errors.Add(row.ErrorAt(id.Column, $"the speaker \"{id.Text}\" is not declared (declare it with: speaker {id.Text} | <name>)"));
                return null;
            }
        }
        string? voice = null;
        if (row.TryGetOption("voice", out var voiceText))
        {
            // Checks the form of the name only. Whether the file exists is not looked at, so a
            // missing one does not stop the compile here.
            if (!FileName(row, voiceText, OptionColumn(row, "voice"), errors)) return null;
            voice = voiceText;
        }
        return new TextCommand(row, label, page, speaker, voice);
    }

    /// <summary>
    /// Gives an option, not a command: consecutive choice lines share one ChoiceCommand, which
    /// collects them through Add. The target is checked for its form alone, not for whether such a
    /// label exists.
    /// </summary>
    public static ScenarioChoiceOption? ChoiceOption(ScriptRow row, List<ScriptError> errors)
    {
        if (!Shape(row, errors, "choice <target label> | <Japanese> | <Chinese> | <ChineseTraditional>", minArgs: 1, maxArgs: 1, text: true)) return null;
        var target = row.Arguments[0];
        if (!LabelName(row, target, errors)) return null;
        return new ScenarioChoiceOption(target.Text, row.Text!, row);
    }

    /// <summary>
    /// Does not use Shape, since a condition has no fixed number of words. The text, label and "if"
    /// are checked by hand, and the condition is read from the raw header, not from the split
    /// words.
    /// </summary>
    public static ScenarioCommand? Jump(ScriptRow row, ScenarioDeclarations declarations, List<ScriptError> errors)
    {
        const string usage = "jump <label> [if <condition>]";
        if (row.HasText)
        {
            errors.Add(row.ErrorAt(row.TextColumn, $"jump takes no text ({usage})"));
            return null;
        }
        if (row.Arguments.Count == 0)
        {
            errors.Add(row.ErrorAt(row.CommandColumn, $"jump needs a label ({usage})"));
            return null;
        }
        var target = row.Arguments[0];
        if (!LabelName(row, target, errors)) return null;
        if (row.Arguments.Count == 1 && row.Options.Count == 0) return new JumpCommand(row, target.Text, null);

        // The return above leaves either a second word or at least one option, so one of the two
        // indexes exists. In "jump a fade=1" there is no second word, so the option is taken and
        // reported at its own column.
        var word = row.Arguments.Count > 1 ? row.Arguments[1] : row.Options[0];
        if (word.IsOption || word.Text != "if")
        {
            errors.Add(row.ErrorAt(word.Column, $"after the label comes nothing or \"if <condition>\" ({usage})"));
            return null;
        }
        // The position right behind the two letters of "if". With "if" at column 10 this is 12,
        // normally the blank, and the type error below points one further, at 13, where the
        // condition begins.
        var column = word.Column + 2;
        var condition = declarations.Expression(row, row.HeaderSpanFrom(column), column, out var error);
        if (condition is null)
        {
            errors.Add(error!);
            return null;
        }
        // JumpCommand evaluates its condition with EvaluateBool, so an int expression is turned
        // away here, before a command exists.
        if (condition.Type != ParameterType.Bool)
        {
            errors.Add(row.ErrorAt(column + 1, $"the condition \"{condition.Text}\" is an int; a condition is bool (for example {condition.Text} > 0)"));
            return null;
        }
        return new JumpCommand(row, target.Text, condition);
    }

    public static ScenarioCommand? Set(ScriptRow row, ScenarioDeclarations declarations, List<ScriptError> errors)
    {
        const string usage = "set <parameter> = <expression> (or += and -= for int parameters)";
        if (row.HasText)
        {
            errors.Add(row.ErrorAt(row.TextColumn, $"set takes no text ({usage})"));
            return null;
        }
        // Scans the raw header by hand, so "set a+=2" and "set a += 2" read the same. Index i in
        // rest is column from + i, which the error columns below rely on. For "set a += 2"
        // starting at column 1, from is 4, the name is at index 1 (column 5) and the operator at
        // index 3 (column 7).
        var from = row.CommandColumn + row.CommandId.Length;
        var rest = row.HeaderSpanFrom(from);
        var i = 0;
        while (i < rest.Length && rest[i] is ' ' or '\t' or '\u3000') i++;
        // The flag i == nameStart applies the stricter rule for a first character. A name starting
        // with a digit therefore stops the loop at once and is reported as missing.
        var nameStart = i;
        while (i < rest.Length && ScriptLineParser.IsIdentifierChar(rest[i], i == nameStart)) i++;
        var name = rest[nameStart..i];
        if (name.Length == 0)
        {
            errors.Add(row.ErrorAt(from + nameStart, $"set needs a parameter name ({usage})"));
            return null;
        }
        // Besides the type, the lookup gives declaredName, the name the command keeps; name itself
        // is only a slice of the line.
        var type = declarations.TypeOf(name, out var declaredName);
        if (type is null)
        {
            errors.Add(row.ErrorAt(from + nameStart, $"the parameter \"{name}\" is not declared (declare it with: param {name} int 0)"));
            return null;
        }
        if (type is not (ParameterType.Int or ParameterType.Bool))
        {
            errors.Add(row.ErrorAt(from + nameStart, $"the parameter \"{name}\" is {type.Value.ToString().ToLowerInvariant()}; set assigns int and bool parameters"));
            return null;
        }
        while (i < rest.Length && rest[i] is ' ' or '\t' or '\u3000') i++;
        var opStart = i;
        var after = rest[i..];
        // A single "=" counts only when no second one follows, so the comparison "a == 1" is
        // refused instead of being read as an assignment of "= 1".
        string? op = after.StartsWith("+=") ? "+=" : after.StartsWith("-=") ? "-=" : after.StartsWith("=") && !after.StartsWith("==") ? "=" : null;
        if (op is null)
        {
            errors.Add(row.ErrorAt(from + opStart, $"\"=\", \"+=\" or \"-=\" must follow the parameter name ({usage})"));
            return null;
        }
        // SetCommand does not look at the operator when the value is bool, so "+=" let through
        // here would act as a plain "=".
        if (op != "=" && type != ParameterType.Int)
        {
            errors.Add(row.ErrorAt(from + opStart, $"\"{op}\" works on int parameters; \"{name}\" is bool"));
            return null;
        }
        // In "set a += 2" this is 4 + 3 + 2 = 9, the blank behind the operator; the type error
        // below adds 1 and points at the 2.
        var exprColumn = from + opStart + op.Length;
        var value = declarations.Expression(row, rest[(opStart + op.Length)..], exprColumn, out var error);
        if (value is null)
        {
            errors.Add(error!);
            return null;
        }
        // SetCommand picks TrySetBool or TrySetInt by the value's type, not the parameter's, so
        // the two must agree before it is built.
        if (value.Type != type)
        {
            errors.Add(row.ErrorAt(exprColumn + 1, $"\"{value.Text}\" is {value.Type.ToString().ToLowerInvariant()}, but \"{name}\" is {type.Value.ToString().ToLowerInvariant()}"));
            return null;
        }
        return new SetCommand(row, declaredName, op, value);
    }

    public static ScenarioCommand? Caption(ScriptRow row, List<ScriptError> errors) =>
        Shape(row, errors, "caption | <Japanese> | <Chinese> | <ChineseTraditional>", 0, 0, text: true) ? new CaptionCommand(row, row.Text!) : null;

    public static ScenarioCommand? End(ScriptRow row, List<ScriptError> errors) =>
        Shape(row, errors, "end", 0, 0, text: false) ? new EndCommand(row) : null;

    public static ScenarioCommand? Wait(ScriptRow row, List<ScriptError> errors)
    {
        if (!Shape(row, errors, "wait <seconds>", 1, 1, text: false)) return null;
        // Zero is accepted: "wait 0" builds a command whose Wait answers false on the first call.
        return Seconds(row, row.Arguments[0].Text, row.Arguments[0].Column, errors, out var seconds) ? new WaitCommand(row, seconds) : null;
    }

    public static ScenarioCommand? Window(ScriptRow row, List<ScriptError> errors)
    {
        if (!Shape(row, errors, "window show|hide", 1, 1, text: false)) return null;
        var word = row.Arguments[0];
        if (word.Text is "show" or "hide") return new WindowCommand(row, word.Text == "show");
        errors.Add(row.ErrorAt(word.Column, $"\"{word.Text}\": window takes show or hide"));
        return null;
    }

    public static ScenarioCommand? Bgm(ScriptRow row, List<ScriptError> errors) =>
        FileAndFade(row, errors, "bgm <file>|stop [fade=<seconds>]", "stop", out var file, out var fade) ? new BgmCommand(row, file, fade) : null;

    public static ScenarioCommand? Ambience(ScriptRow row, List<ScriptError> errors) =>
        FileAndFade(row, errors, "ambience <file>|stop [fade=<seconds>]", "stop", out var file, out var fade) ? new AmbienceCommand(row, file, fade) : null;

    /// <summary>
    /// The off word here is "clear", not "stop": "bg stop" asks for a picture named "stop".
    /// </summary>
    public static ScenarioCommand? Background(ScriptRow row, List<ScriptError> errors) =>
        FileAndFade(row, errors, "bg <file>|clear [fade=<seconds>]", "clear", out var file, out var fade) ? new BgCommand(row, file, fade) : null;

    /// <summary>
    /// Takes no fade, unlike the other sound commands, so fade= is an error. A null file tells
    /// SeCommand to stop the sound effects.
    /// </summary>
    public static ScenarioCommand? Se(ScriptRow row, List<ScriptError> errors)
    {
        if (!Shape(row, errors, "se <file>|stop", 1, 1, text: false)) return null;
        var word = row.Arguments[0];
        if (word.Text == "stop") return new SeCommand(row, null);
        return FileName(row, word.Text, word.Column, errors) ? new SeCommand(row, word.Text) : null;
    }

    public static ScenarioCommand? Character(ScriptRow row, List<ScriptError> errors)
    {
        const string usage = "chara <id> <file>|hide [pos=left|center|right] [fade=<seconds>]";
        if (!Shape(row, errors, usage, 2, 2, text: false, "pos", "fade")) return null;
        // Any identifier will do as the id; it is not compared with the declared speakers.
        var id = row.Arguments[0];
        if (!IsIdentifier(id.Text))
        {
            errors.Add(row.ErrorAt(id.Column, $"\"{id.Text}\" is no character id (letters, digits and '_', not starting with a digit)"));
            return null;
        }
        var fileToken = row.Arguments[1];
        // Null means hide from here on, both for the checks below and for CharaCommand. The word
        // "hide" therefore cannot name a picture.
        string? file = fileToken.Text == "hide" ? null : fileToken.Text;
        if (file is not null && !FileName(row, file, fileToken.Column, errors)) return null;

        var position = CharacterPosition.Center;
        if (row.TryGetOption("pos", out var pos))
        {
            // pos= is refused when hiding, but fade= stays allowed, as HideCharacter takes a fade
            // too.
            if (file is null)
            {
                errors.Add(row.ErrorAt(OptionColumn(row, "pos"), "a character being hidden takes no position"));
                return null;
            }
            if (!CharacterPositions.TryParse(pos, out position))
            {
                errors.Add(row.ErrorAt(OptionColumn(row, "pos"), $"\"{pos}\" is no position (left, center or right)"));
                return null;
            }
        }
        if (!Fade(row, errors, out var fade)) return null;
        return new CharaCommand(row, id.Text, file, position, fade);
    }

    // ----- shared checks -----

    /// <summary>Checks the counts of words, the options allowed and whether text is wanted.</summary>
    static bool Shape(ScriptRow row, List<ScriptError> errors, string usage, int minArgs, int maxArgs, bool text, params ReadOnlySpan<string> options)
    {
        // Loops, not LINQ: this runs for every line of every chapter.
        var given = row.Options;
        // The checks run in a fixed order: unknown options, repeated options, too few words, too
        // many words, then text. The first that fails reports and ends the method, so a line with
        // several faults shows one at a time.
        for (var i = 0; i < given.Count; i++)
        {
            var option = given[i];
            if (options.IndexOf(option.Key!) >= 0) continue;
            errors.Add(row.ErrorAt(option.Column, options.Length == 0
                ? $"{row.CommandId} takes no option \"{option.Key}\" ({usage})"
                : $"\"{option.Key}\" is no option of {row.CommandId} ({usage})"));
            return false;
        }
        // The first key written twice, at its last place.
        for (var i = 0; i < given.Count; i++)
        {
            // For fade=1 fade=2 fade=3, last ends at index 2 and the third is reported. With
            // repeats refused, the column that OptionColumn finds belongs to the one value the
            // line gives for that key.
            var last = -1;
            for (var k = i + 1; k < given.Count; k++)
                if (given[k].Key == given[i].Key) last = k;
            if (last < 0) continue;
            errors.Add(row.ErrorAt(given[last].Column, $"the option \"{given[i].Key}\" is given twice"));
            return false;
        }
        if (row.Arguments.Count < minArgs)
        {
            // Points just behind the last character of the header that is not blank, where the
            // missing word belongs: "wait" followed by two blanks gives 4 + 1 = 5.
            errors.Add(row.ErrorAt(row.SourceSpan[..row.HeaderEnd].TrimEnd().Length + 1, $"{row.CommandId} needs {(minArgs == 1 ? "a word" : $"{minArgs} words")} here ({usage})"));
            return false;
        }
        if (row.Arguments.Count > maxArgs)
        {
            // Arguments[maxArgs] is the first word too many; for a command without words, such as
            // end, that is Arguments[0].
            errors.Add(row.ErrorAt(row.Arguments[maxArgs].Column, $"unexpected \"{row.Arguments[maxArgs].Text}\" ({usage})"));
            return false;
        }
        if (text && !row.HasText)
        {
            errors.Add(row.ErrorAt(row.HeaderEnd + 1, $"{row.CommandId} needs its text after '|' ({usage})"));
            return false;
        }
        if (!text && row.HasText)
        {
            errors.Add(row.ErrorAt(row.TextColumn, $"{row.CommandId} takes no text ({usage})"));
            return false;
        }
        return true;
    }

    /// <summary>
    /// Shared by bgm, ambience and bg. On success a null file means the off word was given, which
    /// the commands take as stop or clear, so a file of exactly that name cannot be asked for. The
    /// fade is read in both cases.
    /// </summary>
    static bool FileAndFade(ScriptRow row, List<ScriptError> errors, string usage, string offWord, out string? file, out float fade)
    {
        file = null;
        fade = 0;
        if (!Shape(row, errors, usage, 1, 1, text: false, "fade")) return false;
        var word = row.Arguments[0];
        if (word.Text != offWord)
        {
            if (!FileName(row, word.Text, word.Column, errors)) return false;
            file = word.Text;
        }
        return Fade(row, errors, out fade);
    }

    /// <summary>
    /// A line without fade= succeeds with 0. Seconds runs only when the option is there, so false
    /// means that a value was given and was refused.
    /// </summary>
    static bool Fade(ScriptRow row, List<ScriptError> errors, out float fade)
    {
        fade = 0;
        return !row.TryGetOption("fade", out var text) || Seconds(row, text, OptionColumn(row, "fade"), errors, out fade);
    }

    /// <summary>
    /// Accepts 0 and up in invariant notation: "1.5" passes, while "1,5", "-2" and "NaN" do not.
    /// After false, seconds may still hold the refused number, such as -2, so callers must go by
    /// the result.
    /// </summary>
    static bool Seconds(ScriptRow row, string text, int column, List<ScriptError> errors, out float seconds)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds >= 0) return true;
        errors.Add(row.ErrorAt(column, $"\"{text}\" is no time in seconds (a number of 0 or more, such as 1.5)"));
        return false;
    }

    /// <summary>
    /// Tests the form by the same rule that AssetFileManager applies when it builds a path, so a
    /// bad name shows at compile time and not as a failed load. "a/b.ogg" passes; "../b.ogg" and
    /// "a//b.ogg" do not.
    /// </summary>
    static bool FileName(ScriptRow row, string name, int column, List<ScriptError> errors)
    {
        if (AssetPaths.IsSafeRelative(name)) return true;
        errors.Add(row.ErrorAt(column, $"\"{name}\" is no file name under the resource folder (no absolute paths, '..', '\\' or empty parts)"));
        return false;
    }

    static bool LabelName(ScriptRow row, ScriptToken token, List<ScriptError> errors)
    {
        if (ScriptLineParser.IsLabelName(token.Text)) return true;
        errors.Add(row.ErrorAt(token.Column, $"\"{token.Text}\" is no label name (write it without '*')"));
        return false;
    }

    /// <summary>
    /// Call it only after TryGetOption has found the key. A missing key throws, because that is a
    /// mistake in the calling code and not in the script.
    /// </summary>
    static int OptionColumn(ScriptRow row, string key)
    {
        var options = row.Options;
        for (var i = 0; i < options.Count; i++)
            if (options[i].Key == key) return options[i].Column;
        throw new InvalidOperationException($"no option \"{key}\" on {row.Location}");
    }

    /// <summary>
    /// An empty text is refused first, as the loop would otherwise let it through. Index 0 is
    /// tested with the rule for first characters, so "a1" passes and "1a" does not.
    /// </summary>
    static bool IsIdentifier(string text)
    {
        if (text.Length == 0) return false;
        for (var i = 0; i < text.Length; i++)
            if (!ScriptLineParser.IsIdentifierChar(text[i], i == 0)) return false;
        return true;
    }
}
