// These tests start the desktop executable and build whole games whose managers publish class-wide
// instances, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
