// The game keeps its state in static fields (as managers do), so tests that build a scene run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
