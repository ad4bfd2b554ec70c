// Each window test runs a whole program in a window, and Raylib keeps one window per process;
// on a shared display a window of one test could also lie over another's and take its mouse
// input. So they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
