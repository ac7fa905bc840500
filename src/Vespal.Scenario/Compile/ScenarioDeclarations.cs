namespace Vespal.Scenario;

/// <summary>
/// The parameters and speakers the chapters declare, with the line of each declaration, seen
/// together with what was declared before (the parameter table, speakers of chapters booted earlier).
/// </summary>
internal sealed class ScenarioDeclarations
{
    readonly Dictionary<string, (ParameterDefinition Definition, ScriptRow Row, ChapterData Chapter)> parameters = new(StringComparer.Ordinal);
    readonly Dictionary<string, (ScenarioSpeaker Speaker, ScriptRow Row, ChapterData Chapter)> speakers = new(StringComparer.Ordinal);
    readonly ParameterTable? table;
    readonly IReadOnlyDictionary<string, ScenarioSpeaker>? knownSpeakers;

    readonly Dictionary<string, (ParameterDefinition Definition, ScriptRow Row, ChapterData Chapter)>.AlternateLookup<ReadOnlySpan<char>> parametersBySpan;

    public ScenarioDeclarations(ParameterTable? table, IReadOnlyDictionary<string, ScenarioSpeaker>? knownSpeakers)
    {
        this.table = table;
        this.knownSpeakers = knownSpeakers;
        parametersBySpan = parameters.GetAlternateLookup<ReadOnlySpan<char>>();
        expressionsBySpan = expressions.GetAlternateLookup<ReadOnlySpan<char>>();
        Lookup = TypeOf;
    }

    /// <summary><see cref="TypeOf(ReadOnlySpan{char}, out string)"/> as one delegate for every expression.</summary>
    public ParameterLookup Lookup { get; }

    // Scripts repeat their expressions ("+= 1", the same condition in every label). An expression
    // holds no state of its line, so one that compiled is used again for the same text.
    const int MaxSharedExpressions = 4096;
    readonly Dictionary<string, ScenarioExpression> expressions = new(StringComparer.Ordinal);
    readonly Dictionary<string, ScenarioExpression>.AlternateLookup<ReadOnlySpan<char>> expressionsBySpan;

    /// <summary>Compiles the expression at <paramref name="column"/> of the row's line, or hands out the same one compiled before.</summary>
    public ScenarioExpression? Expression(ScriptRow row, ReadOnlySpan<char> text, int column, out ScriptError? error)
    {
        if (expressionsBySpan.TryGetValue(text.Trim(), out var known))
        {
            error = null;
            return known;
        }
        var expression = ExpressionParser.Parse(row, text, column, Lookup, out error);
        if (expression is not null && expressions.Count < MaxSharedExpressions) expressions.TryAdd(expression.Text, expression);
        return expression;
    }

    public List<ScriptError> Warnings { get; } = [];

    public IEnumerable<ParameterDefinition> Parameters => parameters.Values.Select(p => p.Definition);

    public IEnumerable<ScenarioSpeaker> Speakers => speakers.Values.Select(s => s.Speaker);

    public ParameterType? TypeOf(string name)
    {
        if (parameters.TryGetValue(name, out var p)) return p.Definition.Type;
        if (table is not null && table.TryGetDefinition(name, out var d)) return d.Type;
        return null;
    }

    /// <summary>The type of a parameter named in a script line, and its name as the declaration's string.</summary>
    public ParameterType? TypeOf(ReadOnlySpan<char> name, out string declaredName)
    {
        if (parametersBySpan.TryGetValue(name, out var p))
        {
            declaredName = p.Definition.Name;
            return p.Definition.Type;
        }
        declaredName = name.ToString();
        if (table is not null && table.TryGetDefinition(declaredName, out var d)) return d.Type;
        return null;
    }

    public ScenarioSpeaker? Speaker(string id)
    {
        if (speakers.TryGetValue(id, out var s)) return s.Speaker;
        return knownSpeakers is not null && knownSpeakers.TryGetValue(id, out var known) ? known : null;
    }

    /// <summary>Reads the declarations of a chapter; conflicts with earlier declarations are errors of this chapter.</summary>
    public void Collect(ChapterData chapter, List<ScriptError> errors)
    {
        foreach (var row in chapter.Rows)
        {
            if (row.CommandId == "param")
            {
                var definition = CommandBuilders.ReadParameter(row, errors);
                if (definition is not null) AddParameter(chapter, row, definition, errors);
            }
            else if (row.CommandId == "speaker")
            {
                var speaker = CommandBuilders.ReadSpeaker(row, errors);
                if (speaker is not null) AddSpeaker(chapter, row, speaker, errors);
            }
        }
    }

    /// <summary>Forgets what a chapter declared (it was refused).</summary>
    public void Forget(ChapterData chapter)
    {
        foreach (var key in parameters.Where(p => p.Value.Chapter == chapter).Select(p => p.Key).ToList()) parameters.Remove(key);
        foreach (var key in speakers.Where(s => s.Value.Chapter == chapter).Select(s => s.Key).ToList()) speakers.Remove(key);
    }

    void AddParameter(ChapterData chapter, ScriptRow row, ParameterDefinition definition, List<ScriptError> errors)
    {
        ParameterDefinition? earlier = null;
        string where = "";
        if (parameters.TryGetValue(definition.Name, out var found))
        {
            earlier = found.Definition;
            where = found.Row.Location;
        }
        else if (table is not null && table.TryGetDefinition(definition.Name, out var declared))
        {
            earlier = declared;
            where = "an earlier boot";
        }

        if (earlier is null)
        {
            parameters.Add(definition.Name, (definition, row, chapter));
            return;
        }
        var column = row.Arguments.Count > 0 ? row.Arguments[0].Column : row.CommandColumn;
        if (earlier.Type != definition.Type || earlier.Scope != definition.Scope)
            errors.Add(row.ErrorAt(column, $"the parameter \"{definition.Name}\" is declared {Describe(earlier)} at {where}; here it is {Describe(definition)}"));
        else if (earlier.Default != definition.Default)
            Warnings.Add(row.ErrorAt(column, $"the parameter \"{definition.Name}\" is declared with the default {earlier.Default} at {where}; that default stays"));
    }

    void AddSpeaker(ChapterData chapter, ScriptRow row, ScenarioSpeaker speaker, List<ScriptError> errors)
    {
        var earlier = speakers.TryGetValue(speaker.Id, out var found) ? found.Speaker : knownSpeakers?.GetValueOrDefault(speaker.Id);
        if (earlier is null)
        {
            speakers.Add(speaker.Id, (speaker, row, chapter));
            return;
        }
        if (!earlier.DisplayName.Equals(speaker.DisplayName))
            errors.Add(row.ErrorAt(row.Arguments[0].Column, $"the speaker \"{speaker.Id}\" is declared with other names at {(found.Row?.Location ?? "an earlier boot")}"));
    }

    static string Describe(ParameterDefinition d) => $"{d.Type.ToString().ToLowerInvariant()} ({d.Scope.ToString().ToLowerInvariant()} scope)";
}
