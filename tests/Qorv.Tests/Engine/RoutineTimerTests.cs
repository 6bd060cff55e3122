/*
 * Runs a coroutine and a RoutineTimer side by side on one component and compares the frames in
 * which they go on. The coroutine waits in a loop, while the timer starts its next wait from its
 * own callback; both note Time.frameCount in a list. The other tests cover the owner's state:
 * disabling it ends a pending wait, and a start on an inactive object is lost rather than delayed.
 */
using System.Collections;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;

namespace Qorv.Tests.Engine;

/// <summary>A kept routine timer fires in the frames a routine's waits would resume in, so moving a routine onto it keeps its game times.</summary>
public class RoutineTimerTests : HeadlessTest
{
    private sealed class Pair : Component
    {
        public readonly List<int> Routine = new(), Kept = new();
        public float[] Waits = [];
        private RoutineTimer? timer;
        private int next;

        public IEnumerator Loop()
        {
            foreach (var w in Waits)
            {
                yield return new WaitForSeconds(w);
                Routine.Add(Time.frameCount);
            }
        }

        public void StartKept()
        {
            // Starts the list of waits over, also after an interrupted run, while the timer object
            // itself is created once and reused.
            next = 0;
            (timer ??= new RoutineTimer(this, Fire)).Start(Waits[0]);
        }

        private void Fire()
        {
            Kept.Add(Time.frameCount);
            // Restarting from inside the callback mirrors the coroutine going straight into its
            // next yield. With three waits this starts the second and third, then stops.
            if (++next < Waits.Length) timer!.Start(Waits[next]);
        }
    }

    [Theory]
    [InlineData(1f / 60f, new[] { 0.1f, 0.1f, 0.5f })]
    [InlineData(1f / 120f, new[] { 3.7f, 0.13f, 4.2f, 0.45f })]
    [InlineData(0.05f, new[] { 0.01f, 0f, 0.05f, 0.07f })]
    [InlineData(1f / 30f, new[] { 0.5f, 1f, 0.75f })]
    public void FiresInTheFramesARoutinesWaitsResumeIn(float frame, float[] waits)
    {
        var pair = new GameObject("pair").AddComponent<Pair>();
        pair.Waits = waits;
        Host.Step(frame);
        pair.StartCoroutine(pair.Loop());
        pair.StartKept();
        // The division gives the frames the waits add up to, about 42 for 0.7 s at 1/60. The ten
        // extra cover rounding and waits shorter than a frame, such as 0.01 s in frames of 0.05 s.
        Host.RunFrames((int)(waits.Sum() / frame) + 10, frame);
        Assert.Equal(waits.Length, pair.Routine.Count);
        Assert.Equal(pair.Routine, pair.Kept);
    }

    [Fact]
    public void StopsWithItsOwnersRoutinesAndStartsAfreshAfterEnable()
    {
        var pair = new GameObject("pair").AddComponent<Pair>();
        pair.Waits = [0.2f, 0.2f];
        pair.StartKept();
        // Six frames end before the first 0.2 s wait does, so the disable hits a pending timer.
        Host.RunFrames(6);
        pair.enabled = false;
        pair.enabled = true;
        Host.RunFrames(60);
        Assert.Empty(pair.Kept);

        pair.StartKept();
        Host.RunFrames(60);
        Assert.Equal(2, pair.Kept.Count);
    }

    [Fact]
    public void DoesNotStartOnADisabledOwner()
    {
        var pair = new GameObject("pair").AddComponent<Pair>();
        pair.Waits = [0.1f];
        pair.gameObject.SetActive(false);
        pair.StartKept();
        pair.gameObject.SetActive(true);
        Host.RunFrames(30);
        Assert.Empty(pair.Kept);
    }
}
