// Each test boots its own hall in a world of its own: the test classes run side by side. The classes
// that open the process's one real window sit in one serial collection (Support/WindowCollection.cs).
