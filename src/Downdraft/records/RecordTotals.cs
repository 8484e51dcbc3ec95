namespace Downdraft.Records;

/// <summary>Everything counted over all recorded rounds: rounds, stars, perks and real time played.</summary>
public sealed record RecordTotals(long Rounds, long Stars, long Perks, double Seconds)
{
    public static readonly RecordTotals None = new(0, 0, 0, 0);

    public RecordTotals Add(RoundRecord round, int perks) =>
        new(Rounds + 1, Stars + round.Stars, Perks + perks, Seconds + round.Seconds);
}
