using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Desktop;

/// <summary>Says in the log and on the bus what finger 0 does, and draws a random number at start, so traces show input and seeds.</summary>
internal sealed class TouchReporter : Component
{
    public int presses;

    protected override void Start() => Log.Info("drew " + Engine.Random.Range(0, 1_000_000));

    protected override void Update()
    {
        for (var i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began)
            {
                presses++;
                Log.Info($"began {t.fingerId} at {t.position.X},{t.position.Y}");
                EventManager.Send(SimpleEvent.CHUTE_OPEN);
            }
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Log.Warning($"{t.phase} {t.fingerId} at {t.position.X},{t.position.Y} after {Time.time:0.###} s");
                EventManager.Send(SimpleEvent.CHUTE_CLOSED);
            }
        }

        if (Input.GetKeyUp(Key.Escape))
        {
            Log.Error("escape");
        }
    }

    protected internal override void OnApplicationPause(bool paused) => Log.Info("paused " + paused);
}
