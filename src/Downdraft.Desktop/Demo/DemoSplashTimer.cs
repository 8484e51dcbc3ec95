using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Desktop.Demo;

/// <summary>Moves from the test card's splash to the card after a second of game time.</summary>
public sealed class DemoSplashTimer : Component
{
    public float seconds = 1f;

    protected override void Start() => Invoke(Next, seconds);

    private void Next()
    {
        EventManager.Send(SimpleEvent.GAME_START);
        Engine.Scenes.LoadScene(1);
    }
}
