// Test classes run in parallel, a few at a time (each test drives one or two App processes, and a busy
// machine must stay responsive enough for the tests' time limits); the tests of one class run one after
// another. Nothing is shared between classes:
// - every test makes its own AppInstall (App copy, data folder and device profile under a fresh temporary
//   folder), and its servers listen on ports the system picks;
// - a headless class needs nothing more;
// - a windowed class takes IClassFixture<DisplayFixture> and gets a display of its own (its own Xvfb, or the
//   session's display held by one class at a time), so no other test's window is under its clicks.
// A test that must not overlap another one goes into the same class, or both into one [Collection]. A class
// that takes far longer than the rest is marked [LongRunning] and started first.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]
[assembly: TestCollectionOrderer(EndToEnd.Tests.Harness.LongRunningFirst.TypeName, "EndToEnd.Tests")]
