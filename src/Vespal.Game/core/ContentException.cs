namespace Vespal.Game;

/// <summary>
/// A content file that cannot be used. Start-up stops with its message, which names the file and
/// the field, so whoever edits the content can find the mistake.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem, Exception? inner = null)
        : base(Describe(file, field, problem), inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The content file, as the loader was given it.</summary>
    public string File { get; }

    /// <summary>Where in the file, for example "ScenarioDayDatas[3].NextDayId"; empty for the whole file.</summary>
    public string Field { get; }

    public string Problem { get; }

    static string Describe(string file, string field, string problem) =>
        field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}";
}
