using System.Runtime.CompilerServices;
using Vespal.Engine.Serialization;
using Vespal.Game.Sdk.Collections;

namespace Vespal.Game.Tests.Sdk.Collections;

/// <summary>A saved dictionary and lookup, as one save would hold them.</summary>
[Persistable]
sealed class SavedCollections
{
    [PersistField] TestDictionary? dictionary;
    [PersistField] TestLookup? lookup;

    public TestDictionary Dictionary => dictionary!;
    public TestLookup Lookup => lookup!;

    /// <summary>Text keys of several scripts, two freed slots, shared buckets; the lookup with repeated keys.</summary>
    public static SavedCollections Build()
    {
        var d = new TestDictionary();
        string[] keys = ["alpha", "beta", "gamma", "delta", "", "湯", "温泉", "😀", "Ab", "aB", "inn-1", "inn-2"];
        for (var i = 0; i < keys.Length; i++) d.Add(keys[i], (i + 1) * 10);
        d.Remove("beta");
        d.Remove("delta");

        var lookup = new TestLookup();
        foreach (var (key, element) in new[] { ("a", 1), ("b", 2), ("a", 3), ("湯", 4), ("", 5), ("a", 6) })
            lookup.Add(key, element);

        return new SavedCollections { dictionary = d, lookup = lookup };
    }
}

/// <summary>
/// The fixture was written by an earlier run of this program. A text hash seeded per process would leave every
/// stored key unreachable here, which a round trip inside one process can never show.
/// Set VESPAL_WRITE_FIXTURES=1 to write it anew after a deliberate change of the stored form.
/// </summary>
public class CrossRunFixtureTests
{
    const string FixtureName = "collections.json";
    readonly FieldSerializer serializer = new(indented: true);

    static string FixturePath => Path.Combine(AppContext.BaseDirectory, "Fixtures", FixtureName);

    SavedCollections LoadFixture() => serializer.Load<SavedCollections>(File.ReadAllText(FixturePath));

    [Fact]
    public void A_dictionary_saved_by_an_earlier_run_finds_every_key()
    {
        var d = LoadFixture().Dictionary;
        var expected = new Dictionary<string, int>
        {
            ["alpha"] = 10, ["gamma"] = 30, [""] = 50, ["湯"] = 60, ["温泉"] = 70, ["😀"] = 80,
            ["Ab"] = 90, ["aB"] = 100, ["inn-1"] = 110, ["inn-2"] = 120,
        };

        Assert.Equal(expected.Count, d.Count);
        foreach (var (key, value) in expected)
        {
            Assert.True(d.TryGetValue(key, out var found), $"'{key}' was not found");
            Assert.Equal(value, found);
        }
        Assert.False(d.ContainsKey("beta"));
        Assert.False(d.ContainsKey("ab"));

        var state = TableState.Of(d);
        state.CheckDictionaryInvariants(expected.Count);
        Assert.Equal(2, state.FreeCount);
        Assert.True(HasSharedBucket(state), "the fixture should hold a chain of two or more slots");

        d.Add("zeta", 130); // takes the slot freed last, delta's
        Assert.Equal(3, TableState.Of(d).SlotOf("zeta"));
        Assert.True(d.Remove("alpha"));
        Assert.True(d.Remove("😀"));
        TableState.Of(d).CheckDictionaryInvariants(expected.Count - 1);
    }

    [Fact]
    public void A_lookup_saved_by_an_earlier_run_finds_every_key()
    {
        var lookup = LoadFixture().Lookup;

        Assert.Equal([1, 3, 6], lookup["a"]);
        Assert.Equal([4], lookup["湯"]);
        Assert.Equal([5], lookup[""]);
        Assert.True(lookup.TryGetValue("b", out var b));
        Assert.Equal(2, b);
        Assert.Equal(["a", "b", "湯", ""], lookup.Select(g => g.Key));
        lookup.Add("b", 7);
        Assert.Equal([2, 7], lookup["b"]);
    }

    [Fact]
    public void This_run_writes_the_same_stored_form_as_the_earlier_one()
    {
        var written = serializer.Save(SavedCollections.Build());
        if (Environment.GetEnvironmentVariable("VESPAL_WRITE_FIXTURES") == "1")
        {
            File.WriteAllText(SourceFixturePath(), written);
            return;
        }

        Assert.Equal(File.ReadAllText(FixturePath), written);
    }

    static bool HasSharedBucket(TableState state) =>
        state.Buckets!.Any(head => head >= 0 && state.Next![head] >= 0);

    static string SourceFixturePath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "Fixtures", FixtureName);
}
