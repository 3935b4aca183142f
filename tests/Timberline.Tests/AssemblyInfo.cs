// Classes run in parallel; those that share the process's one-per-process objects take turns (see TestCollections).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
