// The game's statics (TheGlobals, GlobaleValue, GamePreferences, the instance fields) are shared by
// design: game tests run in one collection, one at a time. Only tests that touch none of them
// in this process (ChildProcessCollection) run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
