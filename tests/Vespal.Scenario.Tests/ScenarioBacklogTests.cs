/*
 * Checks that ScenarioBacklog is a bounded log: once MaxEntries is reached, each added entry
 * pushes out the oldest. Entries and the indexer run oldest first, NewestFirst the other way.
 * Entries are told apart by page number alone.
 */
namespace Vespal.Scenario.Tests;

public sealed class ScenarioBacklogTests
{
    static ScenarioBacklogEntry Entry(int page) => new(null, new ScriptText($"page {page}", "", ""), null, "Label", page);

    static int[] Pages(ScenarioBacklog backlog) => backlog.Entries.Select(e => e.Page).ToArray();

    [Theory]
    [InlineData(1, 5)]
    [InlineData(3, 2)]
    [InlineData(3, 10)]
    [InlineData(20, 57)]
    [InlineData(200, 1000)]
    public void A_full_backlog_keeps_the_newest_pages_oldest_first(int max, int added)
    {
        var backlog = new ScenarioBacklog { MaxEntries = max };
        for (var i = 0; i < added; i++) backlog.Add(Entry(i));

        // With max 3 and 10 added this is Range(7, 3), pages 7, 8, 9; with 2 added it is Range(0,
        // 2), and nothing is dropped.
        var expected = Enumerable.Range(Math.Max(0, added - max), Math.Min(max, added)).ToArray();
        Assert.Equal(expected, Pages(backlog));
        Assert.Equal(expected.Length, backlog.Count);
        Assert.Equal(expected[^1], backlog.NewestFirst(0).Page);
        Assert.Equal(expected[0], backlog[0].Page);
        Assert.Equal(expected[0], backlog.NewestFirst(backlog.Count - 1).Page);
        Assert.Throws<ArgumentOutOfRangeException>(() => backlog[backlog.Count]);
    }

    [Fact]
    public void Lowering_the_limit_drops_the_oldest_and_raising_it_lets_the_backlog_grow_again()
    {
        var backlog = new ScenarioBacklog { MaxEntries = 5 };
        for (var i = 0; i < 8; i++) backlog.Add(Entry(i));

        // Trimming happens on assignment, without waiting for an Add: pages 3 to 7 shrink to 6 and
        // 7.
        backlog.MaxEntries = 2;
        Assert.Equal([6, 7], Pages(backlog));

        backlog.MaxEntries = 4;
        for (var i = 8; i < 12; i++) backlog.Add(Entry(i));
        Assert.Equal([8, 9, 10, 11], Pages(backlog));

        backlog.Clear();
        Assert.Empty(Pages(backlog));
        backlog.Add(Entry(12));
        Assert.Equal([12], Pages(backlog));
    }
}
