/*
 * Hands the arguments and both console streams to the command line, whose result becomes the exit
 * code.
 */
using Cadence.Content.Cli;

return ContentCommandLine.Run(args, Console.Out, Console.Error);
