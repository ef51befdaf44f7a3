/*
 * Caps allocator arenas, then exits with the command line's result.
 */
using Vantoro.Desktop;

// Runs first, before other threads can claim arenas.
_ = NativeHeap.FewerArenas();
return CommandLine.Run(args);
