// The engine, the settings store and the interop registry are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
