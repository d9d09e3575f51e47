// The end-to-end tests start real game processes, several with windows on one display: one at a time keeps
// them from competing for the screen, the focus and the processor.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
