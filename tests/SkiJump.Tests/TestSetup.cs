using System.Runtime.CompilerServices;

// The engine's facades are static: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace SkiJump.Tests;

internal static class TestSetup
{
    /// <summary>In tests a frame task that yields something no wait understands fails the test.</summary>
    [ModuleInitializer]
    internal static void Init() => SkiJump.Platform.TaskScheduler.UnknownYieldThrowsByDefault = true;
}
