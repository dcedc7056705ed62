// Game code keeps run-wide statics (selection state, instances, platform seams), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
