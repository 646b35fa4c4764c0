// The engine keeps one current world, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
