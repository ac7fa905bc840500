/*
 * Times InputSystem.Update when no device changes. Setup connects the devices, loads and enables
 * the game's action asset and runs a few updates, so the benchmark repeats an update whose
 * first-time work is done.
 */
using BenchmarkDotNet.Attributes;
using Vespal.Engine.Input;

namespace Vespal.Benchmarks;

/// <summary>One input step with the game's action asset enabled and four devices that hold still.</summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    InputSystem input = null!;

    [GlobalSetup]
    public void Setup()
    {
        var source = new ScriptedInputSource();
        source.ConnectGamepad("XInputController");
        source.ConnectTouchscreen();
        input = new InputSystem(source);
        var asset = InputActionAsset.Load(FindGameAsset());
        input.AddAsset(asset);
        input.Update();
        asset.Enable();
        input.RawEvent += (_, _) => { };
        for (var i = 0; i < 3; i++) input.Update();
        // Only two devices are connected above; the count also covers those present without
        // connecting, and a different total would change the work measured.
        if (input.Devices.Count != 4) throw new InvalidOperationException("expected four devices");
    }

    [Benchmark]
    public void UpdateNothingChanging() => input.Update();

    static string FindGameAsset()
    {
        // Walks up from the program's folder, so the build output's depth does not matter; Parent
        // is null at the root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "data", "input", "VespalInput.inputactions.json");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("content/data/input/VespalInput.inputactions.json not found above " + AppContext.BaseDirectory);
    }
}
