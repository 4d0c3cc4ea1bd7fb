// The executable's pieces share the process-wide log and store, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// An error line a test did not say it expects fails that test.
[assembly: Overcity.Tests.Shared.FailOnUnexpectedErrors]
// Nothing a test leaves in run-scoped statics reaches the next test, world or no world.
[assembly: Overcity.Tests.Shared.ForgetTheRunAfterEachTest]
