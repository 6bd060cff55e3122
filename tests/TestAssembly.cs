// Compiled into every test project.
// The engine keeps process-wide state behind its static facades (clock, prefs, event bus),
// so test classes run one after another; the projects themselves run side by side, each in its own process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestCollectionOrderer("Qorv.Tests.Ordering.SeededOrder", "Qorv.Tests.Support")]
[assembly: TestCaseOrderer("Qorv.Tests.Ordering.SeededOrder", "Qorv.Tests.Support")]
