// Engine runs are current one at a time (static facades read the current run), so the tests
// of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
