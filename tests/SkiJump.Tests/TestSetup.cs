using System.Runtime.CompilerServices;

namespace SkiJump.Tests;

internal static class TestSetup
{
    /// <summary>In tests a frame task that yields something no wait understands fails the test.</summary>
    [ModuleInitializer]
    internal static void Init() => SkiJump.Platform.TaskScheduler.UnknownYieldThrowsByDefault = true;
}

/// <summary>Tests that use what the whole process shares (the console, environment variables, the one raylib
/// window) or that count allocations: they run on their own, once the tests that run side by side are done.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialTests
{
    public const string Name = "one at a time";
}
