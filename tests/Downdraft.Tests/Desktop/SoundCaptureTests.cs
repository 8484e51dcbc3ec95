namespace Downdraft.Tests.Desktop;

/// <summary>
/// Listens to a recorded round of the real game (see <see cref="RoundCapture"/>): each sound is
/// looked for, by its own clip, where the trace says its event was sent. The trace's clock and the
/// recording's are tied together by one of the chimes.
/// </summary>
[Collection("Window")]
public sealed class SoundCaptureTests(RoundCapture capture, ITestOutputHelper output) : IClassFixture<RoundCapture>
{
    // How far a sound may lie from its event's frame: a frame, and the mixer's period, either way.
    private const double Slack = 0.05;

    // A clip counts as heard where the recording is at least this much like it, and as absent below the second.
    private const double Heard = 0.45;
    private const double Absent = 0.3;

    private const double LowestStar = 900;
    private const double HighestStar = 1500;

    [Fact]
    public async Task The_stars_climb_the_scale_a_hit_is_heard_and_a_hit_during_the_perk_is_silent()
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is not null, DesktopProcess.WhyNoWindow() ?? "");
        var round = await capture.Get();

        // The music is taken out first: its beats would otherwise pass for the thud of a hit.
        var music = RoundCapture.Clip("Music", round.Rate);
        var start = MusicStart(round, music);
        var effects = SoundMatch.WithoutLoop(round.Samples, round.Rate, music, start.At, start.Gain);
        var offset = ClockOffset(round, effects);

        var pitches = new List<double>();
        var gains = new List<double>();
        for (var n = 1; n <= 3; n++)
        {
            var sent = round.First($"STAR_AUDIO_TRIGGER_{n}") + offset;
            var own = RoundCapture.Clip($"Star{n}", round.Rate);
            var found = SoundMatch.Find(effects, round.Rate, own, sent, Slack, 0.2);
            Assert.True(found.Likeness > Heard, $"star {n}: its chime is not heard within {Slack * 1000} ms of {sent:0.000} s (likeness {found.Likeness:0.00})");
            for (var other = 1; other <= 3; other++)
            {
                var wrong = SoundMatch.Find(effects, round.Rate, RoundCapture.Clip($"Star{other}", round.Rate), sent, Slack, 0.2);
                Assert.True(other == n || wrong.Likeness < found.Likeness / 2, $"star {n} sounds like Star{other} ({wrong.Likeness:0.00}) as much as like its own chime ({found.Likeness:0.00})");
            }

            var heard = SoundMatch.Pitch(effects, round.Rate, found.At + 0.03, 0.2, LowestStar, HighestStar);
            var meant = SoundMatch.Pitch(own, round.Rate, 0.03, 0.2, LowestStar, HighestStar);
            output.WriteLine($"star {n}: sent {sent:0.000} s, heard {(found.At - sent) * 1000:0} ms later, likeness {found.Likeness:0.00}, gain {found.Gain:0.00}, {heard} Hz (clip {meant} Hz)");
            Assert.True(Math.Abs(heard - meant) < meant * 0.015, $"star {n} is heard at {heard} Hz, its clip rings at {meant} Hz");
            pitches.Add(heard);
            gains.Add(found.Gain);
        }

        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2], $"the stars do not rise: {string.Join(", ", pitches)} Hz");

        // An ordinary hit plays "Hit" and, as the egg survives it, "HitSurvived" with it.
        var hit = RoundCapture.Clip("Hit", round.Rate);
        var survived = round.TimesOf("HAZARD_HIT").Where(t => round.TimesOf("HAZARD_HIT_AUDIO").Contains(t)).Distinct().ToList();
        Assert.NotEmpty(survived);
        var both = Mix(hit, RoundCapture.Clip("HitSurvived", round.Rate));
        var loud = survived.Select(t => (Time: t + offset, Hit: SoundMatch.Find(effects, round.Rate, hit, t + offset, Slack, 0.2), Both: SoundMatch.Find(effects, round.Rate, both, t + offset, Slack, 0.3))).ToList();
        Assert.All(loud, h => Assert.True(h.Both.Likeness > Heard && h.Hit.Likeness > Heard, $"the hit at {h.Time:0.000} s is not heard (hit {h.Hit.Likeness:0.00}, with its survival {h.Both.Likeness:0.00})"));

        // However many hazards touch the egg in that frame, the hit sounds once: as loud as one
        // clip, such as the lone second chime, not as two copies on top of each other.
        var oneClip = gains[1];
        Assert.All(loud, h => Assert.True(h.Hit.Gain < oneClip * 1.3, $"the hit at {h.Time:0.000} s plays at {h.Hit.Gain:0.00}, a single clip at {oneClip:0.00}: it sounds more than once"));

        // From the perk's start until the egg's safety after it ends, a hazard's hit plays nothing.
        var perkStart = round.First("SKILLPERK_ACTIVATED");
        var perkEnd = round.First("SKILLPERK_DEACTIVATED");
        var safetyEnd = round.TimesOf("INVINCIBLE_MODE_OFF").First(t => t >= perkEnd);
        var muted = round.TimesOf("HAZARD_HIT").Where(t => t > perkStart && t < safetyEnd).ToList();
        Assert.True(muted.Count > 0, "no hazard touched the golden egg during the perk, so this round cannot show that its hits are silent");
        var ordinary = loud.Min(h => h.Hit.Gain);
        output.WriteLine(string.Join("\n", loud.Select(h => $"hit at {h.Time:0.000} s: likeness {h.Hit.Likeness:0.00}, with its survival {h.Both.Likeness:0.00}, gain {h.Hit.Gain:0.00}")));
        foreach (var t in muted)
        {
            var quiet = SoundMatch.Find(effects, round.Rate, hit, t + offset, Slack, 0.2);
            output.WriteLine($"hit during the perk at {t + offset:0.000} s: likeness {quiet.Likeness:0.00}, gain {quiet.Gain:0.000}");
            Assert.True(quiet.Likeness < Absent && quiet.Gain < ordinary / 5, $"the hit during the perk at {t + offset:0.000} s is heard (likeness {quiet.Likeness:0.00}, gain {quiet.Gain:0.000} against {ordinary:0.000} for an ordinary hit)");
        }
    }

    [Fact]
    public async Task The_music_loop_plays_through_the_round_and_nothing_clips()
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is not null, DesktopProcess.WhyNoWindow() ?? "");
        var round = await capture.Get();

        output.WriteLine($"peak {20 * Math.Log10(round.Sound.Peak):0.00} dBFS");
        Assert.True(round.Sound.Peak < 1f, $"the recording clips: its peak is {20 * Math.Log10(round.Sound.Peak):0.00} dBFS");

        var music = RoundCapture.Clip("Music", round.Rate);
        var start = MusicStart(round, music);

        // Then, under whatever the effects play, the loop goes on in step at the same volume: the
        // effects make the recording less like the music, but not the music's share of it.
        for (var t = 1.0; t + 1.0 < round.Sound.Seconds; t += 1.0)
        {
            var phase = (int)((t - start.At) * round.Rate) % music.Length;
            var excerpt = music.AsSpan(phase, Math.Min(round.Rate, music.Length - phase)).ToArray();
            var found = SoundMatch.Find(round.Samples, round.Rate, excerpt, t, 0.005, 1.0);
            output.WriteLine($"music at {t:0.0} s: gain {found.Gain:0.00}, likeness {found.Likeness:0.00}");
            Assert.True(found.Gain > start.Gain / 2 && found.Gain < start.Gain * 1.5, $"at {t:0.0} s the music is missing or out of step (gain {found.Gain:0.00} against {start.Gain:0.00} at the start)");
        }
    }

    /// <summary>
    /// Where and how loud the music begins. It starts with the game scene, which is also when the
    /// output starts recording, and plays alone until the round starts.
    /// </summary>
    private static (double Likeness, double At, double Gain) MusicStart(RoundCapture.Recording round, float[] music)
    {
        var start = SoundMatch.Find(round.Samples, round.Rate, music, 0.25, 0.25, 0.5);
        Assert.True(start.Likeness > 0.9, $"the recording does not begin with the music's beginning (likeness {start.Likeness:0.00})");
        return start;
    }

    /// <summary>
    /// Recording time minus trace time, from where the second star's chime is found: it plays
    /// alone. (The first overlaps the start jingle, and a chime's ringing tail looks so much like
    /// its beginning that a wide search can settle on the tail.)
    /// </summary>
    private static double ClockOffset(RoundCapture.Recording round, float[] effects)
    {
        var sent = round.First("STAR_AUDIO_TRIGGER_2");
        var roughly = sent - round.First("GAME_INITIALIZED");
        var found = SoundMatch.Find(effects, round.Rate, RoundCapture.Clip("Star2", round.Rate), roughly, 0.8, 0.25);
        Assert.True(found.Likeness > 0.9, $"the second star's chime is nowhere near {roughly:0.000} s of the recording (likeness {found.Likeness:0.00})");
        return found.At - sent;
    }

    private static float[] Mix(float[] a, float[] b) => [.. Enumerable.Range(0, Math.Max(a.Length, b.Length)).Select(i => (i < a.Length ? a[i] : 0f) + (i < b.Length ? b[i] : 0f))];
}
