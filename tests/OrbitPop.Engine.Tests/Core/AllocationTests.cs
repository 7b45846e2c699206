/*
 * Checks that ten frames of looking an object up by name allocate no managed memory on the test's
 * thread.
 */
namespace OrbitPop.Engine.Tests.Core;

public class AllocationTests
{
    private sealed class Looker : Behaviour
    {
        public GameObject? Seen;
        protected internal override void Update() => Seen = GameObject.Find("target");
    }

    // Bytes, not time: a per-frame allocation adds up to a collection in play.
    [Fact]
    public void A_frame_whose_behaviours_look_objects_up_by_name_allocates_nothing()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var holder = new GameObject("holder");
        new GameObject("child").transform.SetParent(holder.transform);
        var target = new GameObject("target");
        GameObject.DontDestroyOnLoad(target); // found in the second scene's roots
        var looker = new GameObject("looker").AddComponent<Looker>();
        // Start and first-use allocations fall into these three frames, outside the ten that are
        // measured.
        host.Step(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(10);
        // The difference is taken before the asserts, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(target, looker.Seen);
        Assert.Equal(0, allocated);
    }
}
