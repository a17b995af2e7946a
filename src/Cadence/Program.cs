using Cadence.Cli;

return CadenceCommandLine.Run(args, Console.Out, Console.Error);
