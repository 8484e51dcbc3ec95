/*
 * Converts between decibels and linear amplitude gain.
 */
namespace Downdraft.ContentTool.Synth;

public static class Decibels
{
    public static double ToGain(double db) => Math.Pow(10, db / 20);

    /// <summary>
    /// Silence gives negative infinity, which Mastering.FinishEffect rejects.
    /// </summary>
    public static double FromGain(double gain) => gain <= 0 ? double.NegativeInfinity : 20 * Math.Log10(gain);
}
