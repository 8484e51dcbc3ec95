namespace Downdraft.Records;

/// <summary>One round that ended with the egg's death, as the records table keeps it.</summary>
/// <param name="Score">The final score, star bonuses included.</param>
/// <param name="Depth">Metres fallen when the egg died.</param>
/// <param name="Level">The level number reached, as the HUD shows it.</param>
/// <param name="Stars">Stars collected in the round.</param>
/// <param name="Seconds">Real time from the round's start to the death.</param>
/// <param name="EndedAt">Local date and time of the death.</param>
public sealed record RoundRecord(int Score, int Depth, int Level, int Stars, double Seconds, DateTime EndedAt);
