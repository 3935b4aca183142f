/*
 * Checks routines started with `RunRoutine`: their stepping, their tie to the owner and their
 * memory use. `Counter` is a handwritten enumerator that counts `MoveNext` calls, so a test can
 * tell exactly how often the host stepped it. `Owner` only gives the routines a component to
 * belong to.
 */
using System.Collections;

namespace Timberline.Tests.Engine;

[Collection(TestCollections.ALONE)]
public sealed class HandlelessRoutineTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ItStepsLikeAStartedRoutineAndEndsWithItsOwnersRoutines()
    {
        var owner = new SceneObject(_host, "owner").AddComponent<Owner>();
        var counted = new Counter(frames: 1000);
        var short1 = new Counter(frames: 2);

        owner.RunRoutine(counted);
        owner.RunRoutine(short1);
        // The first step is taken inside `RunRoutine`, before any tick.
        Assert.Equal(1, counted.Steps);
        _host.Tick(0.1f);
        _host.Tick(0.1f);
        _host.Tick(0.1f);
        Assert.Equal(4, counted.Steps);
        // A counter for 2 frames steps once at the start and once in each of two ticks; the third
        // step ends it, so the third tick no longer reaches it.
        Assert.Equal(3, short1.Steps);

        owner.StopAllRoutines();
        _host.Tick(0.1f);
        Assert.Equal(4, counted.Steps);
        Assert.Equal(0, _host.Routines.Count);
    }

    [Fact]
    public void AnInactiveOwnerStartsNothing()
    {
        var obj = new SceneObject(_host, "owner");
        var owner = obj.AddComponent<Owner>();
        obj.SetActive(false);
        using LogCapture log = Log.Capture();

        var counter = new Counter(frames: 3);
        owner.RunRoutine(counter);

        // The body is not even stepped once; the refusal is only logged, and no exception reaches
        // the caller.
        Assert.Equal(0, counter.Steps);
        Assert.True(log.Contains("Cannot start a routine"));
    }

    [Fact]
    public void RoutinesRunOneAfterAnotherReuseTheirBookkeepingAndAllocateNothing()
    {
        var owner = new SceneObject(_host, "owner").AddComponent<Owner>();
        var bodies = new Counter[8];
        for (int i = 0; i < bodies.Length; i++)
        {
            // Lengths of 1, 2 and 3 frames make the routines end in different ticks, so
            // bookkeeping is given back and reused out of step.
            bodies[i] = new Counter(frames: 1 + (i % 3));
        }

        void Round()
        {
            foreach (Counter body in bodies)
            {
                body.Restart();
                owner.RunRoutine(body);
            }

            // The longest counter ends in the third tick, so four ticks finish all eight before
            // the next round restarts them.
            for (int frame = 0; frame < 4; frame++)
            {
                _host.Tick(0.1f);
            }
        }

        // A warm-up round, so that one-time costs such as compiling methods and creating the
        // reusable bookkeeping fall outside the measurement.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Round();
        }

        // Covers 100 rounds of 8 routines. Even one small allocation per start or step would make
        // this non-zero.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(bodies, b => Assert.True(b.Ended));
        Assert.Equal(0, _host.Routines.Count);
    }

    private sealed class Owner : Component
    {
    }

    // Counts its steps and ends after a number of frames; restartable, so one object serves many runs.
    private sealed class Counter(int frames) : IEnumerator
    {
        public int Steps { get; private set; }

        public bool Ended => Steps > frames;

        public object? Current => null;

        public void Restart() => Steps = 0;

        /// <summary>
        /// The call that ends the routine is counted too, so a finished counter has `frames` + 1
        /// steps; this is what `Ended` tests for.
        /// </summary>
        public bool MoveNext() => ++Steps <= frames;

        public void Reset() => Restart();
    }
}
