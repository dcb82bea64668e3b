// Each window test starts its own virtual display; xvfb-run picks display numbers racily, so one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
