// Engine state is per world, and the current world is per flow of work: test classes run in parallel.

[assembly: Engine.Testing.FailOnLoggedErrors]
