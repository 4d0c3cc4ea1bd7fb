// The world and the preference store are process-wide, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// An error line a test did not say it expects fails that test.
[assembly: Overcity.Tests.Shared.FailOnUnexpectedErrors]
// Nothing a test leaves in run-scoped statics reaches the next test, world or no world.
[assembly: Overcity.Tests.Shared.ForgetTheRunAfterEachTest]

namespace Overcity.Engine.Tests
{
    /// <summary>The engine knows no input names; these tests play a sample game that hands over its bindings first.</summary>
    internal static class SampleGameBoot
    {
        // A test assembly is the one library where a module initializer is right: it stands in for a game's boot.
#pragma warning disable CA2255
        [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
        internal static void Install() => Overcity.Engine.Input.DefaultBindings.Use(Input.SampleBindings.Create);
    }
}
