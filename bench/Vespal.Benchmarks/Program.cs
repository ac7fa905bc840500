/*
 * Runs PlayThroughMemory for `--playthrough-memory [number] [--ticks]`, number defaulting to 1;
 * otherwise starts BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Vespal.Benchmarks;

if (args is ["--playthrough-memory", ..])
{
    PlayThroughMemory.Run(args.Length > 1 ? int.Parse(args[1]) : 1, args.Contains("--ticks"));
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
