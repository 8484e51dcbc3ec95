namespace Downdraft.Tests.Level.Rhythm;

/// <summary>
/// A careful player falling through one block, to show that the block asks for timing and not
/// luck. It falls at full speed; when a band of hazards is near and falling on through it is not
/// safe with some slack either way, it opens the parachute and hangs, creeping down; it lets go
/// at the first moment from which a drop through the band is safe for a whole window of frames
/// (a human cannot hit one frame). The speed rules are the game's: the parachute drops the speed
/// to 1 at once, letting go climbs it by 2.5 every tenth of a second, and both act a frame late.
/// </summary>
internal sealed class TimingPlayer(ColumnTimeline timeline, int window)
{
    /// <summary>How far above a band the player starts to judge it, in block units.</summary>
    public const float LOOK = 500f;

    /// <summary>How long a player waits under the parachute for one gap before the block counts as shut.</summary>
    public const int MAX_HANG = 12 * 60;

    private const float BLOCK_TOP = 960f;
    private const float BLOCK_BOTTOM = -960f;
    private const float H = ColumnTimeline.EGG_HALF_HEIGHT;

    private readonly List<(float Bottom, float Top)> bands = Bands(timeline);

    public IReadOnlyList<(float Bottom, float Top)> BandList => bands;

    /// <summary>Falls through the block, entering it at <paramref name="entryFrame"/> of the recording; null when it passes, else why not.</summary>
    public string? Run(int entryFrame, out double seconds)
    {
        var egg = Egg.Falling(BLOCK_TOP + H + 300f);
        var frame = entryFrame;
        var chute = false;
        var release = -1;
        var committed = -1;
        seconds = 0;
        while (egg.y + H > BLOCK_BOTTOM)
        {
            var band = NextBand(egg.y);
            if (chute)
            {
                if (release < 0)
                {
                    release = Plan(egg, frame, band);
                    if (release < 0)
                    {
                        return $"no safe drop through the band {Describe(band)} within {MAX_HANG / 60} s of hanging (entered at frame {entryFrame})";
                    }
                }

                if (frame >= release)
                {
                    chute = false;
                    release = -1;
                    committed = band;
                }
            }
            else if (band >= 0 && band != committed)
            {
                var above = egg.y - H - bands[band].Top;
                if (above > 0f && above <= LOOK && !FallIsSafe(egg, frame, band))
                {
                    chute = true;
                }
            }

            egg.Step(chute);
            frame++;
            if (frame >= timeline.Frames)
            {
                return $"ran past the recording (entered at frame {entryFrame})";
            }

            if (timeline.Hits(frame, egg.y))
            {
                return $"hit at block y {egg.y:0} at frame {frame} (entered at frame {entryFrame}, parachute {(chute ? "open" : "closed")})";
            }
        }

        seconds = (frame - entryFrame) / 60.0;
        return null;
    }

    /// <summary>The first frame to let go at, hanging from now, such that letting go then or any frame of the window after is safe; -1 if none.</summary>
    private int Plan(Egg egg, int frame, int band)
    {
        if (band < 0)
        {
            return frame;
        }

        var safeRun = 0;
        var hang = egg;
        for (var i = 0; i < MAX_HANG && frame + i < timeline.Frames; i++)
        {
            safeRun = DropIsSafe(hang, frame + i, band) ? safeRun + 1 : 0;
            if (safeRun == window)
            {
                return frame + i - window + 1;
            }

            hang.Step(true);
            if (timeline.Hits(frame + i + 1, hang.y))
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>Letting go at <paramref name="frame"/> takes the egg through the band untouched.</summary>
    private bool DropIsSafe(Egg egg, int frame, int band)
    {
        var bottom = bands[band].Bottom;
        while (egg.y + H >= bottom)
        {
            egg.Step(false);
            frame++;
            if (timeline.Hits(frame, egg.y))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Falling on is safe even a little earlier or later than now.</summary>
    private bool FallIsSafe(Egg egg, int frame, int band)
    {
        for (var shift = -window / 2; shift <= window / 2; shift++)
        {
            if (frame + shift < 0 || !DropIsSafe(egg, frame + shift, band))
            {
                return false;
            }
        }

        return true;
    }

    private int NextBand(float eggY)
    {
        for (var i = 0; i < bands.Count; i++)
        {
            if (eggY + H >= bands[i].Bottom)
            {
                return i;
            }
        }

        return -1;
    }

    private string Describe(int band) => band < 0 ? "none" : $"y {bands[band].Bottom:0}..{bands[band].Top:0}";

    /// <summary>The stretches of block y where hazards cross the column, highest first; two closer than an egg and a margin are one.</summary>
    private static List<(float Bottom, float Top)> Bands(ColumnTimeline timeline)
    {
        var spans = new List<(float Bottom, float Top)>();
        for (var h = 0; h < timeline.Hazards; h++)
        {
            var lo = float.PositiveInfinity;
            var hi = float.NegativeInfinity;
            for (var f = 0; f < timeline.Frames; f++)
            {
                if (timeline.InColumn(f, h))
                {
                    var (l, u) = timeline.At(f, h);
                    lo = MathF.Min(lo, l);
                    hi = MathF.Max(hi, u);
                }
            }

            if (lo <= hi)
            {
                spans.Add((lo, hi));
            }
        }

        var merged = new List<(float Bottom, float Top)>();
        foreach (var s in spans.OrderByDescending(s => s.Top))
        {
            if (merged.Count > 0 && merged[^1].Bottom - s.Top < (2 * H) + 80f)
            {
                merged[^1] = (MathF.Min(merged[^1].Bottom, s.Bottom), merged[^1].Top);
            }
            else
            {
                merged.Add(s);
            }
        }

        return merged;
    }

    /// <summary>The egg against the block: its centre's y and the scroller's speed rules.</summary>
    private struct Egg
    {
        public float y;
        private float speed;
        private bool full;
        private bool chute;
        private double now;
        private double last;

        public static Egg Falling(float y) => new() { y = y, speed = 15f, full = true };

        public void Step(bool wantChute)
        {
            now += 1.0 / 60.0;
            if (wantChute && !chute)
            {
                (chute, full, speed) = (true, true, 1f);
            }
            else if (!wantChute && chute)
            {
                (chute, full) = (false, false);
            }

            if (now > last + 0.1 && !full)
            {
                if (speed < 15f)
                {
                    last = now;
                    speed += 2.5f;
                }
                else
                {
                    full = true;
                }
            }

            y -= speed * 1.5f;
        }
    }
}
