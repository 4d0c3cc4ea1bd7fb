// The world and the preference store are process-wide, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// An error line a test did not say it expects fails that test.
[assembly: Overcity.Tests.Shared.FailOnUnexpectedErrors]
