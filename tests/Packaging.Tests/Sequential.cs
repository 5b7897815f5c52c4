// The packages are published from the same source tree one at a time: two publishes for different
// runtimes at once write the same projects' restore files under each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
