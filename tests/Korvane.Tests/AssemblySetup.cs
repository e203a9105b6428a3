// Engine statics (time, input, physics, scenes, global buses) are process-wide,
// so test classes must not run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
