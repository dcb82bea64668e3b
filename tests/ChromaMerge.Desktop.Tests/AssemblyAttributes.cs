// Test classes run side by side: each window run has a private display of its own (or, on a display the tests
// share, waits for its turn there), and every run has its own temp folder.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
