// Each test class opens its windows on an X display of its own (IClassFixture<XDisplay>), so classes run side by side,
// as many at once as the runner's MaxParallelThreads (./test sets it); those in AloneCollection run after, one by one.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
