using BenchmarkDotNet.Running;
using Cadence.Benchmarks;

if (args is ["soak", .. var rest])
{
    return Soak.Run(rest, Console.Out);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
