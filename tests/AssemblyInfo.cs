using Xunit;

// The game keeps class-wide state (and the engine a current instance per thread): run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
