using Cadence.Cli;
using Cadence.Hosting;

// Crash reports name the thread an exception ended.
Thread.CurrentThread.Name ??= "Cadence main";
using var hooks = ProcessHooks.Install();
return CadenceCommandLine.Run(args, Console.Out, Console.Error, hooks);
