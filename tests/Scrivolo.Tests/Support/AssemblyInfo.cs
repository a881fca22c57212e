// The game's singletons are static, as the scene's components register themselves; scenes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
