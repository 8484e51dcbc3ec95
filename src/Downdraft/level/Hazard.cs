using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Level;

/// <summary>An obstacle's trigger: every time the egg touches it, the egg is hit.</summary>
public sealed class Hazard : Component
{
    public const string ROCK_NAME = "Rock";

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.name == ROCK_NAME)
        {
            EventManager.Send(SimpleEvent.HAZARD_HIT);
        }
    }
}
