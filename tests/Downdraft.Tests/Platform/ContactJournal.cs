using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

/// <summary>Writes each trigger message it gets, as "label.Enter(other object)", to a shared journal.</summary>
internal sealed class ContactJournal : Component
{
    // A delegate, not a list: instances share it, as a journal of the whole test should be.
    public Action<string> journal = _ => { };
    public string label = "";

    protected internal override void OnTriggerEnter2D(Collider2D other) => journal($"{label}.Enter({other.gameObject.name})");

    protected internal override void OnTriggerStay2D(Collider2D other) => journal($"{label}.Stay({other.gameObject.name})");

    protected internal override void OnTriggerExit2D(Collider2D other) => journal($"{label}.Exit({other.gameObject.name})");
}
