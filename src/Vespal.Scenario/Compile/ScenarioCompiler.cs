namespace Vespal.Scenario;

/// <summary>A chapter refused at compile time, with every fault found in it.</summary>
public sealed record ChapterRefusal(ChapterData Chapter, IReadOnlyList<ScriptError> Errors);

/// <summary>What compiling a group of chapters produced.</summary>
public sealed class ScenarioCompilation
{
    internal ScenarioCompilation(IReadOnlyList<CompiledChapter> chapters, IReadOnlyList<ChapterRefusal> refused,
        IReadOnlyList<ParameterDefinition> parameters, IReadOnlyList<ScenarioSpeaker> speakers, IReadOnlyList<ScriptError> warnings)
    {
        Chapters = chapters;
        Refused = refused;
        Parameters = parameters;
        Speakers = speakers;
        Warnings = warnings;
    }

    /// <summary>The chapters that compiled, in the order given.</summary>
    public IReadOnlyList<CompiledChapter> Chapters { get; }

    public IReadOnlyList<ChapterRefusal> Refused { get; }

    /// <summary>The parameters the compiled chapters declare (not those declared before).</summary>
    public IReadOnlyList<ParameterDefinition> Parameters { get; }

    /// <summary>The speakers the compiled chapters declare (not those declared before).</summary>
    public IReadOnlyList<ScenarioSpeaker> Speakers { get; }

    /// <summary>Doubtful but harmless lines, such as a parameter declared twice with two defaults.</summary>
    public IReadOnlyList<ScriptError> Warnings { get; }
}

/// <summary>
/// Turns parsed chapters into commands. Declarations (parameters and speakers) are read from all
/// chapters first, so a chapter may use what another declares; then each chapter's commands are
/// built and checked. A chapter with any fault is refused as a whole, its declarations with it, and
/// the others are checked again without them.
/// </summary>
public static class ScenarioCompiler
{
    /// <summary>
    /// The custom-command hook: asked, handler by handler in the order they were added, for every
    /// command id the script format does not know. An id no handler claims is a compile error.
    /// </summary>
    public static event CreateCustomCommandHandler? CreateCustomCommand;

    /// <param name="chapters">Parsed chapters; each label must be defined once over all of them and <paramref name="knownLabels"/>.</param>
    /// <param name="dataManager">Handed to the custom-command hook.</param>
    /// <param name="declared">Parameters declared before (by chapters booted earlier); new declarations must agree with them.</param>
    /// <param name="knownSpeakers">Speakers declared before.</param>
    public static ScenarioCompilation Compile(IReadOnlyList<ChapterData> chapters, ScenarioDataManager? dataManager = null,
        ParameterTable? declared = null, IReadOnlyDictionary<string, ScenarioSpeaker>? knownSpeakers = null)
    {
        ArgumentNullException.ThrowIfNull(chapters);
        var refused = new List<ChapterRefusal>();
        var candidates = chapters.ToList();
        while (true)
        {
            var declarations = new ScenarioDeclarations(declared, knownSpeakers);
            var declarationFaults = new Dictionary<ChapterData, List<ScriptError>>();
            foreach (var chapter in candidates)
            {
                var errors = new List<ScriptError>();
                declarations.Collect(chapter, errors);
                if (errors.Count > 0)
                {
                    declarationFaults.Add(chapter, errors);
                    declarations.Forget(chapter);
                }
            }

            var compiled = new List<CompiledChapter>();
            var failed = new List<ChapterRefusal>();
            foreach (var chapter in candidates)
            {
                var errors = declarationFaults.GetValueOrDefault(chapter) ?? [];
                var result = CompileChapter(chapter, declarations, dataManager, errors);
                if (errors.Count > 0) failed.Add(new ChapterRefusal(chapter, errors));
                else compiled.Add(result);
            }

            if (failed.Count == 0)
            {
                return new ScenarioCompilation(compiled, refused, declarations.Parameters.ToList(), declarations.Speakers.ToList(), declarations.Warnings);
            }
            refused.AddRange(failed);
            foreach (var f in failed) candidates.Remove(f.Chapter);
        }
    }

    static CompiledChapter CompileChapter(ChapterData data, ScenarioDeclarations declarations, ScenarioDataManager? dataManager, List<ScriptError> errors)
    {
        var chapter = new CompiledChapter(data);
        var commands = chapter.Commands;
        ScenarioLabel? label = null;
        ChoiceCommand? openChoice = null;
        var choiceCount = 0;

        foreach (var row in data.Rows)
        {
            if (row.Label is { } name)
            {
                if (label is not null) label.End = commands.Count;
                label = new ScenarioLabel(name, chapter, row, commands.Count);
                chapter.AddLabel(label);
                openChoice = null;
                choiceCount = 0;
                continue;
            }
            var id = row.CommandId;
            if (id is "param" or "speaker") continue; // declarations, read before

            if (label is null)
            {
                errors.Add(row.ErrorAt(row.CommandColumn, $"\"{id}\" comes before the first label and could never run (only param and speaker may)"));
                continue;
            }

            if (id == "choice")
            {
                var option = CommandBuilders.ChoiceOption(row, errors);
                if (option is null) continue;
                if (openChoice is null)
                {
                    openChoice = new ChoiceCommand(row, $"{label.Name}:{choiceCount++}");
                    commands.Add(openChoice);
                }
                openChoice.Add(option);
                continue;
            }
            openChoice = null;

            var command = id switch
            {
                "text" => CommandBuilders.Text(row, label.Name, label.PageCount, declarations, errors),
                "jump" => CommandBuilders.Jump(row, declarations, errors),
                "set" => CommandBuilders.Set(row, declarations, errors),
                "caption" => CommandBuilders.Caption(row, errors),
                "bgm" => CommandBuilders.Bgm(row, errors),
                "se" => CommandBuilders.Se(row, errors),
                "ambience" => CommandBuilders.Ambience(row, errors),
                "bg" => CommandBuilders.Background(row, errors),
                "chara" => CommandBuilders.Character(row, errors),
                "wait" => CommandBuilders.Wait(row, errors),
                "window" => CommandBuilders.Window(row, errors),
                "end" => CommandBuilders.End(row, errors),
                _ => Custom(row, dataManager, errors),
            };
            if (command is null) continue;
            if (command is TextCommand) label.PageCommands.Add(commands.Count);
            commands.Add(command);
        }
        if (label is not null) label.End = commands.Count;
        return chapter;
    }

    static ScenarioCommand? Custom(ScriptRow row, ScenarioDataManager? dataManager, List<ScriptError> errors)
    {
        var hook = CreateCustomCommand;
        if (hook is not null)
        {
            foreach (var handler in hook.GetInvocationList())
            {
                ScenarioCommand? command;
                try
                {
                    ((CreateCustomCommandHandler)handler)(row.CommandId, row, dataManager, out command);
                }
                catch (Exception e)
                {
                    errors.Add(row.ErrorAt(row.CommandColumn, $"the custom command \"{row.CommandId}\" could not be built: {e.GetType().Name}: {e.Message}"));
                    return null;
                }
                if (command is not null) return command;
            }
        }
        errors.Add(row.ErrorAt(row.CommandColumn, $"unknown command \"{row.CommandId}\""));
        return null;
    }
}
