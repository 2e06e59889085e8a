// The game's managers publish class-wide instances, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
