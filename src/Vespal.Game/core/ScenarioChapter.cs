namespace Vespal.Game;

/// <summary>
/// The story chapter: it selects the goal values and the per-chapter action counters of the
/// simulation. <see cref="Initialize"/> means no chapter yet; it is one past the last counter index.
/// </summary>
public enum ScenarioChapter
{
    Chapter1 = 0,
    Chapter2 = 1,
    Chapter3 = 2,
    Chapter4 = 3,
    Chapter5 = 4,
    Initialize = 5,
}
