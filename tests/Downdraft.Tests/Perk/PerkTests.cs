/*
 * Tests the row of stars that leads to the skill perk: counting, lighting, sounds, clearing and
 * blinking. Build sets up a scene with a chosen number of slots and one SkillPerkManager, then
 * starts recording events by name. Tests collect stars through Star, send the other game events
 * themselves, and compare the recorded order, the lit stars and the manager's counters.
 * EventManager is static, so the constructor resets it before each test, and Build must run before
 * anything else is used.
 */
using Downdraft.Perk;
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Perk;

[Collection("Static")]
public class PerkTests
{
    /// <summary>
    /// Event names in the order their sends finish, mixed with the "lit:" notes that Star and the
    /// perk handler add.
    /// </summary>
    private readonly List<string> events = [];
    private HeadlessHost host = null!;
    private SkillPerkManager manager = null!;
    /// <summary>
    /// Build hands this list and stars to the manager as they are, so tests look at the same slots
    /// the manager works on.
    /// </summary>
    private readonly List<GameObject> slots = [];
    private readonly List<SkillPerkStar> stars = [];

    public PerkTests() => EventManager.ResetForTests();

    private void Build(int slotCount, bool debugKeys = false)
    {
        host = new HeadlessHost(new EngineOptions { DebugKeys = debugKeys });
        var burst = GameObject.CreateTemplate("StarBurst");
        burst.AddComponent<ParticleSystem>().deactivateWhenDone = true;
        host.Engine.SetService(new ParticlePool(host.Engine));
        host.Register(1, new SceneOf("perk", scene =>
        {
            var camera = scene.CreateObject("Camera").AddComponent<Camera>();
            var holder = scene.CreateObject("Particles");
            var row = scene.CreateObject("Row");
            for (var i = 0; i < slotCount; i++)
            {
                // Only the first slots start out shown, up to INITIAL_PERK_LIMIT; the rest are
                // there but inactive until the limit grows.
                var slot = row.AddChild("Slot" + i, active: i < SkillPerkManager.INITIAL_PERK_LIMIT);
                var lit = slot.AddChild("Lit", active: false);
                var flash = slot.AddComponent<TweenFlash>();
                flash.refs.img = lit.AddComponent<Image>();
                var star = slot.AddComponent<SkillPerkStar>();
                star.refs.camera = camera;
                star.refs.activeState = lit;
                star.refs.particleTemplate = burst;
                star.refs.particleHolder = holder;
                star.refs.tweenFlash = flash;
                slots.Add(slot);
                stars.Add(star);
            }

            manager = scene.CreateObject("Perk").AddComponent<SkillPerkManager>();
            manager.refs.perkSlots = slots;
            manager.refs.starObjects = stars;
        }));
        // The scene is loaded and stepped before the recorders connect, so events sent during
        // set-up do not reach the list.
        host.Load(1);
        host.Step();
        // The all-events list runs after each event's own handlers, so nested sends show first.
        EventManager.ConnectAll(e => events.Add(e.ToString()));
        // Notes how many stars are lit while the perk is starting, which the plain event name
        // could not show.
        EventManager.Connect(SimpleEvent.SKILLPERK_ACTIVATED, () => events.Add("perk starts with lit:" + Lit));
    }

    private void Star()
    {
        // Noted before the send, so the entry gives the row as it was when the star arrived.
        events.Add("lit:" + stars.Count(s => s.refs.activeState.activeSelf));
        EventManager.Send(SimpleEvent.STAR_COLLECTED);
    }

    /// <summary>
    /// Looks at each star's own lit flag, so a lit star on a hidden slot counts too.
    /// </summary>
    private int Lit => stars.Count(s => s.refs.activeState.activeSelf);

    [Fact]
    public void Three_stars_start_the_perk_before_the_third_slot_lights_and_sounds()
    {
        Build(5);
        Star();
        Star();
        Star();
        // The third star's send contains two others: the perk starts while two stars are lit, then
        // the third sound goes out, and STAR_COLLECTED is recorded last because its own handlers
        // finish last.
        Assert.Equal(
            ["lit:0", "STAR_AUDIO_TRIGGER_1", "STAR_COLLECTED", "lit:1", "STAR_AUDIO_TRIGGER_2", "STAR_COLLECTED", "lit:2", "perk starts with lit:2", "SKILLPERK_ACTIVATED", "STAR_AUDIO_TRIGGER_3", "STAR_COLLECTED"],
            events);
        Assert.Equal(3, Lit);
        Assert.True(manager.invincible);
    }

    [Fact]
    public void A_hazard_contact_empties_the_row_and_nothing_counts_during_the_perk()
    {
        Build(5);
        Star();
        Star();
        EventManager.Send(SimpleEvent.HAZARD_HIT);
        Assert.Equal(0, Lit);
        Assert.Equal(0, manager.collectedStars);
        // Two stars were collected before the hit and two after. If the hit had not reset the
        // count, the perk would have started by now.
        Star();
        Star();
        Assert.DoesNotContain("SKILLPERK_ACTIVATED", events);
        Star();
        Assert.Contains("SKILLPERK_ACTIVATED", events);

        // With the perk running, neither another star nor a hit may change the row, so both counts
        // stay at three.
        Star();
        EventManager.Send(SimpleEvent.HAZARD_HIT);
        Assert.Equal(3, Lit);
        Assert.Equal(3, manager.collectedStars);
    }

    /// <summary>
    /// Five slots need 3, 4, 5 and then 5 stars again; three slots stay at 3 from the beginning.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 3, 4, 5, 5 })]
    [InlineData(3, new[] { 3, 3 })]
    public void Each_perk_needs_one_star_more_up_to_the_number_of_slots(int slotCount, int[] limits)
    {
        Build(slotCount);
        foreach (var limit in limits)
        {
            Assert.Equal(limit, manager.perkLimit);
            Assert.Equal(limit, slots.Count(s => s.activeSelf));
            events.Clear();
            for (var i = 0; i < limit; i++)
            {
                Star();
            }

            Assert.Single(events, "SKILLPERK_ACTIVATED");
            // Both events are needed between rounds: the end of the perk lets stars count again,
            // and the end of invincibility puts out the lights still on.
            EventManager.Send(SimpleEvent.SKILLPERK_DEACTIVATED);
            EventManager.Send(SimpleEvent.INVINCIBLE_MODE_OFF);
        }
    }

    // The egg ends its invulnerability a second after the perk and after a survived hit alike.
    [Theory]
    [InlineData(SimpleEvent.SKILLPERK_DEACTIVATED, 3)]
    [InlineData(SimpleEvent.HAZARD_HIT, 0)]
    public void A_star_in_the_second_after_the_perk_or_a_hit_lights_and_sounds_then_is_cleared(SimpleEvent before, int litBefore)
    {
        Build(5);
        Star();
        Star();
        // Only the perk case needs a third star, to have a perk that can end. Its three lights
        // stay on afterwards, while a hit clears the row at once, hence 3 and 0.
        if (before == SimpleEvent.SKILLPERK_DEACTIVATED)
        {
            Star();
        }

        EventManager.Send(before);
        events.Clear();
        Star();
        // The sound is number 1 in both cases, so the count has restarted even where three old
        // lights are still on.
        Assert.Equal(["lit:" + litBefore, "STAR_AUDIO_TRIGGER_1", "STAR_COLLECTED"], events);
        Assert.True(stars[0].refs.activeState.activeSelf);
        Assert.Equal(1, manager.collectedStars);
        EventManager.Send(SimpleEvent.INVINCIBLE_MODE_OFF);
        Assert.Equal(0, Lit);
        Assert.Equal(0, manager.collectedStars);
    }

    [Fact]
    public void Stars_beyond_the_fifth_slot_send_no_sound()
    {
        Build(7);
        // Four perks that take 3, 4, 5 and 6 stars bring the limit to 7, the number of slots.
        for (var perk = 0; perk < 4; perk++)
        {
            for (var i = 0; i < manager.perkLimit; i++)
            {
                Star();
            }

            EventManager.Send(SimpleEvent.SKILLPERK_DEACTIVATED);
            EventManager.Send(SimpleEvent.INVINCIBLE_MODE_OFF);
        }

        Assert.Equal(7, manager.perkLimit);
        events.Clear();
        for (var i = 0; i < 7; i++)
        {
            Star();
        }

        Assert.Equal(5, events.Count(e => e.StartsWith("STAR_AUDIO_TRIGGER", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_perk_blinks_enabled_stars_and_each_blink_ends_at_full_alpha()
    {
        Build(5);
        var image = stars[0].refs.tweenFlash.refs.img;
        // A starting alpha below full shows that the first fade runs down from the current value,
        // since a quarter of a second later the image must already be under 0.4.
        image.alpha = 0.4f;
        var hiddenImage = stars[4].refs.tweenFlash.refs.img;
        EventManager.Send(SimpleEvent.SKILLPERK_ACTIVATED);
        host.StepSeconds(0.25);
        Assert.InRange(image.alpha, 0.01f, 0.39f);
        // The fifth slot is not shown at the start, so the perk leaves its image alone.
        Assert.Equal(1f, hiddenImage.alpha);
        // Now 2.75 s in, halfway through the return to full alpha; the last wait reaches 3.15 s,
        // just past its end.
        host.StepSeconds(2.5);
        Assert.True(image.alpha > 0.4f);
        host.StepSeconds(0.4);
        Assert.Equal(1f, image.alpha, 3);
    }

    /// <summary>The blink frame by frame: five fades out, each starting again from full alpha, then one fade back in.</summary>
    [Fact]
    public void A_blink_is_five_half_second_fades_then_half_a_second_back_to_full()
    {
        Build(5);
        var image = stars[0].refs.tweenFlash.refs.img;
        stars[0].refs.tweenFlash.playBlinkEffect();
        var start = host.Engine.Time.time;
        var track = new List<(double T, float Alpha)>();
        // Runs a little beyond the 3 s the blink takes, so the steady end is recorded as well.
        while (host.Engine.Time.time - start < 3.2)
        {
            host.Step();
            track.Add((host.Engine.Time.time - start, image.alpha));
        }

        // Each fade after the first begins with a jump back up to full alpha.
        var restarts = track.Zip(track.Skip(1)).Where(p => p.Second.Alpha - p.First.Alpha > 0.5f).Select(p => p.Second.T).ToList();
        // A jump is seen on the first frame after the change, so times are rounded to the nearest
        // half second: 0.51 becomes 0.5. The fade back in rises gradually and never passes the 0.5
        // threshold within one frame.
        Assert.Equal([0.5, 1.0, 1.5, 2.0], restarts.Select(t => Math.Round(t * 2, MidpointRounding.AwayFromZero) / 2));

        // The fifth fade runs down to nothing at 2.5 s; from there the image comes back, gradually, by 3 s.
        var fifth = track.Where(p => p.T is > 2.03 and < 2.48).Select(p => p.Alpha).ToList();
        Assert.True(fifth.Zip(fifth.Skip(1)).All(p => p.Second < p.First), "the fifth fade does not run down");
        Assert.InRange(track.Where(p => p.T is > 2.4 and < 2.6).Min(p => p.Alpha), 0f, 0.05f);
        // Halfway through the return the alpha only has to lie clearly between nothing and full,
        // which leaves the shape of the curve open.
        Assert.InRange(track.First(p => p.T >= 2.75).Alpha, 0.2f, 0.95f);
        Assert.All(track.Where(p => p.T > 3.02), p => Assert.Equal(1f, p.Alpha, 3));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_L_key_counts_a_star_and_blinks_the_shown_stars_in_a_debug_run_only(bool debugKeys)
    {
        Build(5, debugKeys);
        host.KeyUp(Key.L);
        host.Step();
        host.StepSeconds(0.25);

        // STAR_COLLECTED is absent from the list, so the key counts its star without sending that
        // event.
        Assert.Equal(debugKeys ? ["STAR_AUDIO_TRIGGER_1"] : [], events);
        Assert.Equal(debugKeys ? 1 : 0, manager.collectedStars);
        var alphas = stars.Select(s => s.refs.tweenFlash.refs.img.alpha).ToList();
        // The first three slots are the shown ones; a quarter of a second into the blink their
        // alpha has dropped below 0.9.
        Assert.All(alphas.Take(3), a => Assert.True(debugKeys ? a < 0.9f : a == 1f, $"alpha {a} of a shown slot"));
        Assert.All(alphas.Skip(3), a => Assert.Equal(1f, a));
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void The_E_key_lights_every_star_also_on_hidden_slots_in_a_debug_run_only(bool debugKeys, int lit)
    {
        Build(5, debugKeys);
        host.KeyUp(Key.E);
        host.Step();

        Assert.Equal(lit, Lit);
        // The key only switches the lights on: five are lit but none is counted, so it brings the
        // perk no closer.
        Assert.Equal(0, manager.collectedStars);
    }

    [Fact]
    public void Lighting_a_star_plays_a_burst_under_the_holder()
    {
        Build(5);
        Star();
        // Activated again while already lit, the star still plays a second burst, which makes two
        // children under the holder.
        stars[0].activate();
        var holder = host.Scene!.Find("Particles")!;
        Assert.Equal(2, holder.Children.Count);
        Assert.All(holder.Children, c => Assert.Equal(0.66f, c.transform.localScale.X, 3));
    }
}
