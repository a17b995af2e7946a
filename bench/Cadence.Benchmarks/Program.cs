/*
 * Sends soak, heard-cuts or a lone allocations argument to its own runner, and everything else to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Cadence.Benchmarks;

if (args is ["soak", .. var rest])
{
    return Soak.Run(rest, Console.Out);
}

if (args is ["allocations"])
{
    return AllocationSampler.Run(Console.Out);
}

if (args is ["heard-cuts", .. var recordings])
{
    return HeardCuts.Run(recordings, Console.Out);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
