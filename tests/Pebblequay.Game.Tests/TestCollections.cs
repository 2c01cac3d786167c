// Tests that play the game inside this process share its singletons, its static input and the physics settings,
// so they run one after another, in the assembly's one default collection. A test class that only starts the game
// as separate processes (and reads what they print and save) names a collection of its own with
// [Collection(nameof(ItsClass))], and runs beside that collection and beside the other such classes.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
// The sound recording's collection runs alone, after all the others.
