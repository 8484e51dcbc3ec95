namespace Downdraft.Platform;

/// <summary>
/// Two colliders in contact, the earlier registered first. The registration numbers are kept as
/// they were when the contact began, so a collider that left and registered again is a new contact.
/// </summary>
internal readonly struct ContactPair(Collider2D first, Collider2D second)
{
    public Collider2D First { get; } = first;

    public Collider2D Second { get; } = second;

    public long FirstSeq { get; } = first.registrationSeq;

    public long SecondSeq { get; } = second.registrationSeq;

    public int CompareTo(in ContactPair other)
    {
        var c = FirstSeq.CompareTo(other.FirstSeq);
        return c != 0 ? c : SecondSeq.CompareTo(other.SecondSeq);
    }
}
