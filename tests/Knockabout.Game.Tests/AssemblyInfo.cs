// The game keeps a few single-instance statics (the analytics wrapper); tests take turns with them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
