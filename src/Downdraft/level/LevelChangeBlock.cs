using System.Globalization;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Level;

/// <summary>The block between two levels: shows the next level's number and reports when the egg reaches it.</summary>
public sealed class LevelChangeBlock : Component
{
    public References refs = new();

    public bool triggered;

    /// <summary>Called on the template before an instance is made, so the instance carries the label.</summary>
    public void init(int id) => refs.levelText!.text = "LEVEL " + id.ToString(CultureInfo.InvariantCulture);

    // Made per instance: a delegate copied from the template would re-arm the template.
    private Action onRearm = null!;

    protected override void Awake() => onRearm = rearm;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!triggered)
        {
            pauseAndTriggerEffect();
        }
    }

    private void pauseAndTriggerEffect()
    {
        triggered = true;
        if (refs.visual is { activeSelf: true } visual)
        {
            visual.SetActive(false);
        }

        EventManager.Send(SimpleEvent.LEVEL_COMPLETED_TRIGGERED);
        Invoke(onRearm, 1f);
    }

    // A contact within the second is the same reach; after it, a new contact reports again.
    private void rearm() => triggered = false;

    public sealed class References
    {
        /// <summary>The visible part of the block, hidden once the egg reaches it.</summary>
        public GameObject? visual;

        public Text? levelText;
    }
}
