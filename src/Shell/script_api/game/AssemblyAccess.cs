using System.Runtime.CompilerServices;

// The game API's tests reach its channels and seams directly.
[assembly: InternalsVisibleTo("Shell.Tests")]
// The client's hall tests read whether the hall's sound is paused.
[assembly: InternalsVisibleTo("Client.Tests")]
