// The window tests share one display: a window opened by one test could lie over another's
// and take its mouse input, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
