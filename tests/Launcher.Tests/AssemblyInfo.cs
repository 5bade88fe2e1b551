// Engine state is per world; the launcher singletons are confined to one collection (see LauncherCollection).

[assembly: Engine.Testing.FailOnLoggedErrors]
