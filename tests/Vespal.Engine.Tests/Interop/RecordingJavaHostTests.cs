/*
 * Tests the fakes that stand in for a Java runtime, an asset bundle loader and an attribution SDK,
 * so that other tests can rely on what they record. WithHelper registers one fake class on a
 * RecordingJavaHost; tests get a proxy with Class, call through it, and read the host's call list
 * or live reference count. Proxies and returned objects hold references that must be disposed.
 */
using Vespal.Engine.Assets;
using Vespal.Engine.Interop;

namespace Vespal.Engine.Tests.Interop;

public sealed class RecordingJavaHostTests
{
    /// <summary>
    /// The fake class has "echo", which returns its first argument, "open", which hands out one
    /// shared object whose size is 3, and a constructor that puts the argument count in the
    /// object's name.
    /// </summary>
    static RecordingJavaHost WithHelper()
    {
        var host = new RecordingJavaHost();
        var handle = new FakeJavaObject("handle").On("size", _ => 3);
        host.Register("com.example.Helper")
            .Static("echo", args => args[0])
            .Static("open", _ => handle)
            .OnNew(args => new FakeJavaObject("helper#" + args.Length));
        return host;
    }

    [Fact]
    public void Calls_are_recorded_in_order_with_their_targets_and_the_runtime_types_of_their_arguments()
    {
        var host = WithHelper();
        using var helper = host.Class("com.example.Helper");
        Assert.Equal("hi", helper.CallStatic<string>("echo", "hi"));
        helper.CallStatic("echo", 1001);
        using var made = helper.New(true, "x");
        using var opened = helper.CallStatic<JavaObject>("open");
        Assert.Equal(3, opened.Call<int>("size"));

        // Static calls print with "::", instance calls with "." after the object's name, and
        // constructors as "<init>". Strings are quoted, while the boolean prints in the .NET form
        // "True".
        Assert.Equal(
            ["com.example.Helper::echo(\"hi\")", "com.example.Helper::echo(1001)", "com.example.Helper.<init>(True, \"x\")",
             "com.example.Helper::open()", "handle.size()"],
            host.Calls.Select(c => c.ToString()));
        // The type recorded is that of the value passed, int, even though arguments of differing
        // types go through the same call.
        Assert.Equal([typeof(int)], host.Calls[1].ArgTypes);
        Assert.True(host.Calls[0].IsStatic);
        Assert.False(host.Calls[4].IsStatic);
    }

    [Fact]
    public void Unknown_classes_methods_fields_and_wrong_answer_types_raise_java_exceptions()
    {
        var host = WithHelper();
        // An unknown class fails at the lookup, which is not recorded as a call; that is why
        // "nothing" is entry 0 at the end.
        Assert.Throws<JavaException>(() => host.Class("com.example.Missing"));
        using var helper = host.Class("com.example.Helper");
        Assert.Throws<JavaException>(() => helper.CallStatic("nothing"));
        Assert.Throws<JavaException>(() => helper.GetStatic<int>("field"));
        // "echo" returns the text itself, which cannot be read as an int.
        Assert.Throws<JavaException>(() => helper.CallStatic<int>("echo", "text"));
        // The cast passes null as one argument instead of as the whole argument array. The answer
        // is then null, which a bool cannot hold.
        Assert.Throws<JavaException>(() => helper.CallStatic<bool>("echo", (object?)null));
        Assert.Equal("nothing", host.Calls[0].Method); // a failed call is still a call
    }

    [Fact]
    public void Scripted_answers_and_failures_override_registered_ones_until_removed()
    {
        var host = WithHelper();
        using var helper = host.Class("com.example.Helper");
        host.Script("com.example.Helper", "echo", _ => "scripted");
        Assert.Equal("scripted", helper.CallStatic<string>("echo", "hi"));
        // Takes over from the scripted answer for the same method, with no need to remove that
        // first.
        host.Throw("com.example.Helper", "echo", "down");
        Assert.Contains("down", Assert.Throws<JavaException>(() => helper.CallStatic("echo", "hi")).Message);
        // A single removal clears both overrides, and the registered "echo" answers again.
        host.Unscript("com.example.Helper", "echo");
        Assert.Equal("hi", helper.CallStatic<string>("echo", "hi"));
    }

    [Fact]
    public void Live_references_count_every_handle_until_it_is_disposed_once()
    {
        var host = WithHelper();
        // Declared without using, because the test must dispose each handle at a chosen point to
        // watch the count.
        var helper = host.Class("com.example.Helper");
        var opened = helper.CallStatic<JavaObject>("open");
        var activity = host.PlayerActivity();
        Assert.Equal(3, host.LiveReferences); // the player class proxy behind the activity read is released
        Assert.Equal(1, host.ActivityReads);
        opened.Dispose();
        // The second disposal must change nothing; were it counted, the final total would fall
        // below zero.
        opened.Dispose();
        activity.Dispose();
        helper.Dispose();
        Assert.Equal(0, host.LiveReferences);
    }

    [Fact]
    public void The_bundle_loader_and_the_attribution_sdk_record_what_they_were_given()
    {
        var loader = new RecordingBundleLoader();
        Assert.Equal(new AssetBundle("/p.apk", 7, 128), loader.LoadFromFile("/p.apk", 7, 128));
        Assert.True(loader.LoadFromFileAsync("/p.apk", 8, 256).IsDone);
        // Both kinds of load share one list in call order, and the last field tells the
        // asynchronous one apart.
        Assert.Equal([("/p.apk", 7u, 128UL, false), ("/p.apk", 8u, 256UL, true)], loader.Loads);

        var attribution = new RecordingAttribution();
        attribution.Revenue("JPY", 120, "r", "s");
        attribution.Event("start");
        // Reports compare by value. A revenue report leaves the name empty, and an event report
        // fills in just its kind and name.
        Assert.Equal([new AttributionReport("revenue", "", "JPY", 120, "r", "s"), new AttributionReport("event", "start")], attribution.Reports);
    }
}
