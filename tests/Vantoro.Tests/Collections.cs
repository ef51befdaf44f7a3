namespace Vantoro.Tests;

/// <summary>
/// Tests that open a window or drive the one virtual display (xdotool clicks and keys go to
/// whichever window has the focus): one at a time, beside every other test.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "one display";
}

/// <summary>
/// Tests that change something the whole process shares (the console, environment variables, the
/// bot registry, the window's fullscreen switch): they run alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide";
}
