// These tests start the desktop executable and open its windows on one display, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
