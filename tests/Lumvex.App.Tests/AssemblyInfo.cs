// The app keeps class-wide state (the app object, the server clock, the settings store), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
