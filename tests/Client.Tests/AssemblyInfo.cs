// Each test boots the whole shell, whose script-facing static fields are still the process's: the
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
