using System.Collections;

namespace Timberline.Tests.Engine;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component
    {
    }

    [Fact]
    public void WaitForSecondsUsesScaledTime()
    {
        var probe = new SceneObject("p").AddComponent<Probe>();
        var marks = new List<long>();
        IEnumerator Body()
        {
            marks.Add(Time.FrameCount);
            yield return new WaitForSeconds(0.25f);
            marks.Add(Time.FrameCount);
        }

        probe.StartRoutine(Body());
        for (int i = 0; i < 10; i++)
        {
            _host.Tick(0.1f);
        }

        Assert.Equal(new long[] { 0, 3 }, marks);
    }

    [Fact]
    public void StopFromInsideEndsAfterThatStep()
    {
        var probe = new SceneObject("p").AddComponent<Probe>();
        int steps = 0;
        Routine? self = null;
        IEnumerator Body()
        {
            while (true)
            {
                steps++;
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
        var obj = new SceneObject("p");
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
        obj.SetActive(true);
        _host.Tick(0.016f);
        Assert.Equal(2, steps);
        Assert.True(r.IsDone);
    }
}
