namespace Timberline.Tests;

/// <summary>
/// Test classes run in parallel unless they share something the process has only one of. The game's
/// one-per-process objects (the flow, the ops bootstrap, the UI manager, the scene director, the thrower) and the
/// log's global switch are such things: the classes that reach them take turns in <see cref="SHARED_STATICS"/>.
/// A test that counts the process's garbage collections, or holds a frame to allocating nothing, can only do so
/// with nothing else running (<see cref="ALONE"/>): another test's collections empty the shared array pool's
/// caches, which then allocate again.
/// </summary>
public static class TestCollections
{
    public const string SHARED_STATICS = "one-per-process objects";

    public const string ALONE = "nothing else running";
}

[CollectionDefinition(TestCollections.SHARED_STATICS)]
public sealed class SharedStaticsCollection
{
}

[CollectionDefinition(TestCollections.ALONE, DisableParallelization = true)]
public sealed class AloneCollection
{
}
