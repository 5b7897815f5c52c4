using System.Runtime.CompilerServices;

// The game API's tests reach its channels and seams directly.
[assembly: InternalsVisibleTo("Shell.Tests")]
