/*
 * Pins down when routines run, wait and end, by counting steps or noting frame numbers while the
 * host is ticked by hand. StartRoutine runs the body at once up to its first yield, in frame 0,
 * and each tick then advances the frame count and resumes the routines whose wait is over. Most
 * expected counts are therefore one step at the start plus one per tick. A routine belongs to the
 * component that started it and ends with it, and ending can also come from a stop, an exception
 * or the body running out.
 */
using System.Collections;

namespace Timberline.Tests.Engine;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has no behaviour of its own: a routine needs a component to own it.
    /// </summary>
    private sealed class Probe : Component
    {
    }

    /// <summary>
    /// The data is static and the host belongs to a test instance, so each case holds a function
    /// that receives the instance. With frames of 0.1 s, a wait of 0.25 s is over in frame 3, and
    /// at half speed, with 0.05 s a frame, in frame 5. A nested iterator that ends at once costs no
    /// frame, but waiting on a finished routine still takes one.
    /// </summary>
    public static TheoryData<string, float, Func<RoutineTests, IEnumerator>, long> Waits => new()
    {
        // name, time scale, what the routine waits on after its first step, the frame it resumes in (0.1 s frames)
        { "null", 1f, t => Yield(null), 1 },
        { "zero seconds", 1f, t => Yield(new WaitForSeconds(0f)), 1 },
        { "seconds", 1f, t => Yield(new WaitForSeconds(0.25f)), 3 },
        { "seconds at half speed", 0.5f, t => Yield(new WaitForSeconds(0.25f)), 5 },
        { "seconds while paused", 0f, t => Yield(new WaitForSeconds(0.05f)), -1 },
        { "real seconds while paused", 0f, t => Yield(new WaitForSecondsRealtime(0.25f)), 3 },
        { "until", 1f, t => Yield(new WaitUntil(() => t._host.Time.FrameCount >= 4)), 4 },
        { "until, already true", 1f, t => Yield(new WaitUntil(() => true)), 1 },
        { "while", 1f, t => Yield(new WaitWhile(() => t._host.Time.FrameCount < 4)), 4 },
        { "end of frame", 1f, t => Yield(WaitForEndOfFrame.Instance), 1 },
        { "nested iterator", 1f, t => Yield(Frames(2)), 2 },
        { "nested iterator that ends at once", 1f, t => Yield(Frames(0)), 0 },
        { "nested iterators two deep", 1f, t => Yield(Yield(Frames(3))), 3 },
        { "another routine", 1f, t => Yield(t.StartHelper(Frames(3))), 3 },
        { "a finished routine", 1f, t => Yield(t.StartHelper(Frames(0))), 1 },
        { "a condition that throws", 1f, t => Yield(new WaitUntil(() => throw new InvalidOperationException())), -1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EveryWaitResumesInItsFrame(string name, float timeScale, Func<RoutineTests, IEnumerator> wait, long expectedFrame)
    {
        var probe = new SceneObject(_host, "p").AddComponent<Probe>();
        _host.Time.TimeScale = timeScale;
        // Stays at -1 if the routine never gets past its wait, which is what the cases with -1
        // expect.
        long resumed = -1;
        IEnumerator Body()
        {
            // The wait is made inside the first step, so a helper routine also starts in frame 0.
            yield return wait(this);
            resumed = _host.Time.FrameCount;
        }

        using LogCapture log = Log.Capture();
        Routine r = probe.StartRoutine(Body());
        for (int i = 0; i < 8; i++)
        {
            _host.Tick(0.1f);
        }

        Assert.True(expectedFrame == resumed, $"{name}: resumed in frame {resumed}, expected {expectedFrame}");
        // Two kinds of case never resume, and they differ here: the condition that throws ends its
        // routine, while the wait under a time scale of zero is still pending.
        Assert.Equal(expectedFrame >= 0 || timeScale > 0f, r.IsDone);
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterDrawingInTheSameFrame()
    {
        var probe = new SceneObject(_host, "p").AddComponent<Probe>();
        var log = new List<string>();
        _host.DrawPhase += () => log.Add($"draw {_host.Time.FrameCount}");
        IEnumerator Body()
        {
            while (true)
            {
                yield return null;
                log.Add($"step {_host.Time.FrameCount}");
                yield return WaitForEndOfFrame.Instance;
                log.Add($"end of frame {_host.Time.FrameCount}");
            }
        }

        probe.StartRoutine(Body());
        _host.Tick(0.1f);
        _host.Tick(0.1f);

        // The first step ran in StartRoutine and only yielded, so it left no entry. The
        // end-of-frame wait resumes after the drawing but before the next tick, and the null after
        // it leads into frame 2.
        Assert.Equal(["step 1", "draw 1", "end of frame 1", "step 2", "draw 2", "end of frame 2"], log);
    }

    [Fact]
    public void AThrowingRoutineEndsWithAnErrorAndTheOthersGoOn()
    {
        var probe = new SceneObject(_host, "p").AddComponent<Probe>();
        int steps = 0;
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }

        IEnumerator Counter()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        using LogCapture log = Log.Capture();
        Routine faulty = probe.StartRoutine(Faulty());
        probe.StartRoutine(Counter());
        for (int i = 0; i < 3; i++)
        {
            _host.Tick(0.1f);
        }

        Assert.True(faulty.IsDone);
        // One step at the start and one in each of three ticks: the counter misses none, although
        // the faulty routine before it throws in the first tick.
        Assert.Equal(4, steps);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void StoppingOneRoutineFromAnotherEndsItBeforeItsNextStep()
    {
        var probe = new SceneObject(_host, "p").AddComponent<Probe>();
        int victimSteps = 0;
        IEnumerator Victim()
        {
            while (true)
            {
                victimSteps++;
                yield return null;
            }
        }

        Routine victim = probe.StartRoutine(Victim());
        IEnumerator Killer()
        {
            yield return null;
            probe.StopRoutine(victim);
        }

        probe.StartRoutine(Killer());
        for (int i = 0; i < 4; i++)
        {
            _host.Tick(0.1f);
        }

        Assert.True(victim.IsDone);
        // The victim was started first, so in the first tick it takes its second step before the
        // killer stops it. Started the other way round, it would be stopped after one.
        Assert.Equal(2, victimSteps);
    }

    [Theory]
    [InlineData("deactivate the object")]
    [InlineData("deactivate the parent")]
    [InlineData("disable nothing, destroy the component")]
    [InlineData("destroy the object at the end of the frame")]
    [InlineData("destroy the object at once")]
    [InlineData("stop all")]
    public void EndingTheOwnerEndsItsRoutines(string how)
    {
        var parent = new SceneObject(_host, "parent");
        var obj = new SceneObject("child", parent: parent);
        var probe = obj.AddComponent<Probe>();
        int steps = 0;
        IEnumerator Body()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        Routine r = probe.StartRoutine(Body());
        // Each case has two steps behind it when its owner ends, one from the start and one from
        // this tick.
        _host.Tick(0.1f);
        switch (how)
        {
            case "deactivate the object":
                obj.SetActive(false);
                break;
            case "deactivate the parent":
                parent.SetActive(false);
                break;
            case "disable nothing, destroy the component":
                obj.DestroyComponent(probe);
                break;
            case "destroy the object at the end of the frame":
                // Takes effect only at the end of the next frame, so the routine gets one more
                // step and the count is 3 instead of 2.
                obj.Destroy();
                break;
            case "destroy the object at once":
                obj.DestroyImmediate();
                break;
            default:
                probe.StopAllRoutines();
                break;
        }

        // Two more ticks, so that a routine which outlived its owner would show in the count.
        _host.Tick(0.1f);
        _host.Tick(0.1f);

        Assert.True(r.IsDone, how);
        Assert.Equal(how == "destroy the object at the end of the frame" ? 3 : 2, steps);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        var obj = new SceneObject(_host, "p");
        var probe = obj.AddComponent<Probe>();
        obj.SetActive(false);
        bool ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }

        using LogCapture log = Log.Capture();
        Routine r = probe.StartRoutine(Body());

        // The caller gets a finished routine instead of an exception or null, with one warning in
        // the log, and the body is not entered at all.
        Assert.True(r.IsDone);
        Assert.False(ran);
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Wraps a single value in an iterator, so each case in the table also passes through one level
    /// of nesting.
    /// </summary>
    private static IEnumerator Yield(object? value)
    {
        yield return value;
    }

    /// <summary>
    /// Ends after the given number of frames; with zero it ends in its very first step, without
    /// yielding.
    /// </summary>
    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// The helper lives on an object of its own, so the waiting routine depends on one that belongs
    /// to another component.
    /// </summary>
    private Routine StartHelper(IEnumerator body) => new SceneObject(_host, "helper").AddComponent<Probe>().StartRoutine(body);

    [Fact]
    public void WaitForSecondsUsesScaledTime()
    {
        var probe = new SceneObject(_host, "p").AddComponent<Probe>();
        var marks = new List<long>();
        IEnumerator Body()
        {
            marks.Add(_host.Time.FrameCount);
            yield return new WaitForSeconds(0.25f);
            marks.Add(_host.Time.FrameCount);
        }

        probe.StartRoutine(Body());
        for (int i = 0; i < 10; i++)
        {
            _host.Tick(0.1f);
        }

        // The first mark is made in StartRoutine, before any tick. Scaled time reaches 0.1, 0.2
        // and then 0.3 s, which passes 0.25 in frame 3.
        Assert.Equal(new long[] { 0, 3 }, marks);
    }

    [Fact]
    public void StopFromInsideEndsAfterThatStep()
    {
        var probe = new SceneObject(_host, "p").AddComponent<Probe>();
        int steps = 0;
        Routine? self = null;
        IEnumerator Body()
        {
            while (true)
            {
                steps++;
                // The first step runs inside StartRoutine, before its result has been assigned, so
                // the second step is the earliest that can stop itself. The step still runs on to
                // its yield; it is just not resumed.
                if (steps == 2)
                {
                    probe.StopRoutine(self);
                }

                yield return null;
            }
        }

        self = probe.StartRoutine(Body());
        for (int i = 0; i < 5; i++)
        {
            _host.Tick(0.016f);
        }

        Assert.Equal(2, steps);
        Assert.True(self.IsDone);
    }

    [Fact]
    public void DeactivationStopsTheComponentsRoutines()
    {
        var obj = new SceneObject(_host, "p");
        var probe = obj.AddComponent<Probe>();
        int steps = 0;
        IEnumerator Body()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        Routine r = probe.StartRoutine(Body());
        _host.Tick(0.016f);
        obj.SetActive(false);
        // Activating the object again does not bring the routine back: the count stays at the step
        // from the start and the one from the first tick.
        obj.SetActive(true);
        _host.Tick(0.016f);
        Assert.Equal(2, steps);
        Assert.True(r.IsDone);
    }
}
