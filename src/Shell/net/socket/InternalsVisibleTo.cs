using System.Runtime.CompilerServices;

// The socket tests and benchmarks drive the manager's clock, pause and thread bookkeeping.
[assembly: InternalsVisibleTo("Shell.Tests")]
[assembly: InternalsVisibleTo("Qmx.Bench")]
