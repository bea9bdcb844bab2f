/*
 * Checks that each headless host has its own world, so that clock, preferences, services,
 * destruction and routines stay apart when two hosts exist in one process. The first test drives
 * two hosts on two threads through static members, which must answer for the calling thread's
 * world. The second keeps both hosts on one thread and shows that an object's pending work waits
 * for a step of the world it was created in.
 */
using Kolvex.Engine;

namespace Engine.Tests.Core;

public class WorldOwnershipTests
{
    private sealed class Counter { public int value; }

    [Fact]
    public void Worlds_on_two_threads_keep_their_own_clock_preferences_and_services()
    {
        using var a = new TempDir();
        using var b = new TempDir();
        var results = new (float time, int pref, int counter, string data)[2];
        // Without the barrier one thread could finish before the other had built its host, and the
        // overlap under test might not occur.
        using var bothReady = new Barrier(2);
        void Run(int i, string dir, int frames)
        {
            var host = new HeadlessHost(dir);
            bothReady.SignalAndWait(); // both worlds exist before either is used
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                Prefs.SetInt("frames", Prefs.GetInt("frames") + 1);
                World.Current.Services.Get<Counter>().value++;
            }
            // Read on the thread that stepped the world, because the statics answer for their
            // caller. Each thread fills its own slot and Join comes before the asserts, so the
            // array needs no lock.
            results[i] = (Time.GameTime, Prefs.GetInt("frames"), World.Current.Services.Get<Counter>().value, Application.PersistentDataPath);
        }
        var other = new Thread(() => Run(1, b.Path, 30));
        other.Start();
        Run(0, a.Path, 12);
        other.Join();

        Assert.Equal((12, 12, a.Path), (results[0].pref, results[0].counter, results[0].data));
        Assert.Equal((30, 30, b.Path), (results[1].pref, results[1].counter, results[1].data));
        Assert.Equal(12 / 60f, results[0].time, 3);
        Assert.Equal(30 / 60f, results[1].time, 3);
    }

    [Fact]
    public void An_object_is_destroyed_and_its_routines_run_in_its_own_world_whichever_is_current()
    {
        var first = new HeadlessHost();
        var box = new SceneObject("Box");
        var runner = box.AddComponent<Probe>();
        var second = new HeadlessHost();

        // The second world is current; the box belongs to the first.
        runner.StartRoutine(runner.CountFrames());
        EngineObject.Destroy(box.AddComponent<Probe>());
        second.Step(3);
        Assert.Equal(1, runner.frames); // ran to its first wait, then waits for the first world's frames
        Assert.Equal(2, box.Components.OfType<Probe>().Count());

        first.Step(2);
        // One count when the routine started plus one for each of the first world's two frames: 1
        // + 2 = 3.
        Assert.Equal(3, runner.frames);
        Assert.Single(box.Components.OfType<Probe>());
        EngineObject.Destroy(box);
        second.Step();
        Assert.True(box.IsAlive);
        first.Step();
        Assert.False(box.IsAlive);
    }

    private sealed class Probe : Behaviour
    {
        public int frames;

        public System.Collections.IEnumerator CountFrames()
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }
    }
}
