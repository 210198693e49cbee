// The end-to-end runs share one generated content folder and one virtual screen.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
