// Each window test runs the whole program, and Raylib keeps one window per process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
