/*
 * Checks that a coroutine which deactivates its own object is dropped there, whether or not it has
 * steps left.
 */
using System.Collections;
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

public class RoutineTests
{
    private static IEnumerator SwitchOffAfter(GameObject go, object? wait, bool lastStep, List<string> log)
    {
        yield return wait;
        go.SetActive(false);
        // Without lastStep the routine has one more yield pending when its object goes off;
        // "resumed" in the log would show that it was run on. With it, the iterator simply ends.
        if (!lastStep)
        {
            yield return null;
            log.Add("resumed");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_that_switches_off_its_own_object_ends_there(bool lastStep)
    {
        Recorder r = null!;
        var host = new HeadlessHost();
        host.Register(0, new SceneOf("test", scene => r = scene.CreateObject("A").AddComponent<Recorder>()));
        host.Load(0);
        host.Step();
        var log = new List<string>();
        r.StartCoroutine(SwitchOffAfter(r.gameObject, new WaitForSeconds(0.1f), lastStep, log));
        host.Step(20);
        Assert.False(r.gameObject.activeSelf);
        Assert.Empty(log);
        Assert.Equal(0, host.Engine.Routines.RoutineCount);
    }
}
