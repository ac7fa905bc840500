/*
 * Checks two utilities: SerializedDictionary, which travels through JSON as a list of Key/Value
 * rows, and SharedObject, whose handles jointly own a scene object. The dictionary tests open a
 * log capture before they deserialize, so the warnings raised while loading can be counted. The
 * handle tests create their objects in a headless host's world, because destruction there is what
 * a handle has to notice.
 */
using Vespal.Engine;

namespace Vespal.Game.Tests;

public class SerializedDictionaryTests
{
    [Fact]
    public void Stored_rows_with_a_repeated_key_load_last_row_wins_with_one_warning()
    {
        using var cap = Log.Capture();
        // Key a comes first with 1 and last with 3, so the map must end with 3, while b keeps its
        // 2.
        var json = """[{"Key":"a","Value":1},{"Key":"b","Value":2},{"Key":"a","Value":3}]""";
        var map = JsonConvention.Deserialize<SerializedDictionary<string, int>>(json);
        Assert.Equal(3, map["a"]);
        Assert.Equal(2, map["b"]);
        Assert.Equal(["SerializedDictionary: Duplicate key detected 'a', overwriting."], cap.Messages(LogLevel.Warning));
    }

    public class Holder
    {
        public SerializedDictionary<int, string> Names = [];
    }

    [Fact]
    public void A_map_round_trips_as_rows_inside_a_data_block()
    {
        var holder = new Holder();
        holder.Names[2] = "two";
        holder.Names[1] = "one";
        var json = JsonConvention.Serialize(holder);
        Assert.Contains("\"Key\": 2", json);
        var back = JsonConvention.Deserialize<Holder>(json);
        Assert.Equal(holder.Names, back.Names);
        // An explicit null in the data must still leave a map in the field, so its users can index
        // it without a null check.
        Assert.NotNull(JsonConvention.Deserialize<Holder>("""{"Names": null}""").Names);
    }

    [Fact]
    public void Rows_without_a_key_are_skipped_and_an_empty_list_gives_an_empty_map()
    {
        using var cap = Log.Capture();
        var map = JsonConvention.Deserialize<SerializedDictionary<string, int>>("""[{"Value":1},{"Key":"x","Value":2}]""");
        Assert.Equal(2, map["x"]);
        Assert.Single(map);
        Assert.Single(cap.Messages(LogLevel.Warning));
        Assert.Empty(JsonConvention.Deserialize<SerializedDictionary<string, int>>("[]"));
    }
}

public class SharedObjectTests
{
    [Fact]
    public void The_object_lives_while_a_handle_holds_it_and_dies_with_the_last()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Texture");
        var first = SharedObject<SceneObject>.Create(obj);
        var second = first.AddRef();
        // Two handles exist, so this release empties only the first; the object lives on through
        // the second.
        first.Release();
        Assert.Null(first.Value);
        Assert.Same(obj, second.Value);
        Assert.True(second.IsValid);
        Assert.True(obj.IsAlive);

        second.Dispose();
        Assert.False(obj.IsAlive);
        Assert.False(second.IsValid);
        Assert.Throws<ObjectDisposedException>(() => first.AddRef());
        Assert.Throws<ObjectDisposedException>(() => second.AddRef());
        first.Release(); // repeated releases are harmless
        second.Dispose();
    }

    [Fact]
    public void Creating_from_nothing_or_a_destroyed_object_is_refused_and_a_vanished_object_reads_as_none()
    {
        using var host = new HeadlessHost();
        var ex = Assert.Throws<ArgumentNullException>(() => SharedObject<SceneObject>.Create(null!));
        Assert.Equal("value", ex.ParamName);
        var gone = host.World.CreateObject("Gone");
        gone.Destroy();
        Assert.Throws<ArgumentNullException>(() => SharedObject<SceneObject>.Create(gone));

        var obj = host.World.CreateObject("Other");
        var handle = SharedObject<SceneObject>.Create(obj);
        // Destroying the object directly bypasses the handle, which must then read as empty
        // although it was never released.
        obj.Destroy();
        Assert.Null(handle.Value);
        Assert.False(handle.IsValid);
        handle.Release(); // the object is already gone: nothing more to do
    }
}
