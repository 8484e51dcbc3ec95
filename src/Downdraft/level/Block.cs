using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Level;

/// <summary>
/// The trigger of a shaft block: reports the block once it has scrolled up into the
/// "AutoDestructor" above the screen. It sits on a direct child of the block's root, so the
/// object it names for removal is the spawned root the generator holds.
/// </summary>
public sealed class Block : Component
{
    public const string AUTO_DESTRUCTOR_NAME = "AutoDestructor";

    public bool triggered;

    // Made once the block exists, so the request to remove it, sent two or three times, costs nothing then.
    private EventDestroyBall? removal;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.name != AUTO_DESTRUCTOR_NAME)
        {
            return;
        }

        sendDestroy();
        triggered = true;
        EventManager.Send(SimpleEvent.PROGRESSION_STEP_COMPLETED);
    }

    protected internal override void OnTriggerStay2D(Collider2D other)
    {
        // Catches a block that was already inside the remover when its contacts began.
        if (other.name != AUTO_DESTRUCTOR_NAME || triggered)
        {
            return;
        }

        sendDestroy();
        triggered = true;
    }

    protected internal override void OnTriggerExit2D(Collider2D other)
    {
        if (other.name == AUTO_DESTRUCTOR_NAME)
        {
            sendDestroy();
        }
    }

    protected override void Awake() => removal = new EventDestroyBall(gameObject.Parent ?? gameObject);

    private void sendDestroy()
    {
        var target = gameObject.Parent ?? gameObject;
        if (removal is null || removal.destroyedObject != target)
        {
            removal = new EventDestroyBall(target);
        }

        EventManager.Send(removal);
    }
}
