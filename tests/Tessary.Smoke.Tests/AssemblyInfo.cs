// One window at a time: the scripted users sleep in real time, and parallel windows on one machine slow each
// other's frames enough to miss their cues.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
