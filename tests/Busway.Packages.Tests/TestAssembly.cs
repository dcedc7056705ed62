// The ad service and the audio player publish static instances, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
