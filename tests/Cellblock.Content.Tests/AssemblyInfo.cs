// Every new world resets the game's static singletons, so worlds made on parallel test threads would
// reset each other's statics mid-test: these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
