using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

/// <summary>Writes each trigger message it gets, as "label.Enter(other object)", to a shared journal.</summary>
internal sealed class ContactJournal : Component
{
    public List<string> journal = [];
    public string label = "";

    protected internal override void OnTriggerEnter2D(Collider2D other) => journal.Add($"{label}.Enter({other.gameObject.name})");

    protected internal override void OnTriggerStay2D(Collider2D other) => journal.Add($"{label}.Stay({other.gameObject.name})");

    protected internal override void OnTriggerExit2D(Collider2D other) => journal.Add($"{label}.Exit({other.gameObject.name})");
}
