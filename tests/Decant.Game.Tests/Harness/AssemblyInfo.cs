// Game code keeps process-wide state (the store, the random source, service instances), so game
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
