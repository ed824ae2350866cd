// Every test drives real windows on one X display; they run one at a time so input goes where it is meant to.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
