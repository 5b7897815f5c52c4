// Each test makes its own world, which brings its own shell state: the test classes run side by side.
// The classes that need the process for themselves (the one real window, real-time sound, the
// socket's timing, the engine's background-running switch) sit in serial collections of their own.
