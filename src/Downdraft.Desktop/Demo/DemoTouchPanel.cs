using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Desktop.Demo;

/// <summary>
/// Lights while finger 0 is down, beeps and sends CHUTE_OPEN at a press and CHUTE_CLOSED at a
/// release, and logs the touch phases, so the window and trace tests can see input arrive.
/// </summary>
public sealed class DemoTouchPanel : Component
{
    public Text? label;
    public AudioClip? beep;

    protected override void Update()
    {
        var down = false;
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.fingerId != 0)
            {
                continue;
            }

            switch (touch.phase)
            {
                case TouchPhase.Began:
                    Log.Info("demo: finger down");
                    EventManager.Send(SimpleEvent.CHUTE_OPEN);
                    if (beep is not null)
                    {
                        gameObject.GetComponent<AudioSource>()?.PlayOneShot(beep);
                    }

                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    Log.Info("demo: finger " + (touch.phase == TouchPhase.Ended ? "up" : "canceled"));
                    EventManager.Send(SimpleEvent.CHUTE_CLOSED);
                    break;
            }

            down = touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }

        var image = gameObject.GetComponent<Image>();
        if (image is not null)
        {
            image.color = down ? DemoScenes.PanelDown : DemoScenes.PanelUp;
        }

        if (label is not null)
        {
            label.text = down ? "HOLD" : "press";
        }
    }

    protected internal override void OnApplicationPause(bool paused) => Log.Info(paused ? "demo: paused" : "demo: resumed");
}
