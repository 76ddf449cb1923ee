// Game code keeps run-wide state in statics, so these tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
