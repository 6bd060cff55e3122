// The engine keeps process-wide state behind its static facades (clock, prefs, event bus),
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
