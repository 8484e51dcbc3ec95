using Downdraft.Platform;

namespace Downdraft.Tests.Round;

/// <summary>Stored settings that keep what the last save wrote, so a test can tell "set" from "saved".</summary>
internal sealed class SavingSettings : MemorySettings
{
    public Dictionary<string, object> Saved { get; private set; } = [];

    public override void Save()
    {
        base.Save();
        Saved = new Dictionary<string, object>(Values, StringComparer.Ordinal);
    }
}
