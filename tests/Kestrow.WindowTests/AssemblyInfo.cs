// One window at a time: Raylib has a single global window.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
