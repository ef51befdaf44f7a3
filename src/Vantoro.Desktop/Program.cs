/*
 * Runs the command line and returns its result as the process's exit code.
 */
using Vantoro.Desktop;

_ = NativeHeap.FewerArenas();
using var stop = new StopSignals();
return CommandLine.Run(args, stop: stop);
