// The engine's log, clock and current runtime are process-wide, and many tests capture the log or
// run a headless host; running test classes side by side would let one test read another's lines.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
