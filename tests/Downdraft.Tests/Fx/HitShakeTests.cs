/*
 * Checks that a hit's shake and red flash live in the engine's Presentation values and leave the
 * simulation alone. DropUntilDead plays one seeded round without input after the start and records
 * a Frame per step; the main test plays it with and without ReduceMotion and compares the two
 * recordings index by index. That works only because the seed and the input are the same, so a
 * difference must come from the shake. A second test covers the game pause.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Downdraft.Egg;
using Downdraft.Platform;
using Downdraft.Tests.Scenes;

namespace Downdraft.Tests.Fx;

[Collection("Static")]
public class HitShakeTests
{
    /// <summary>
    /// Upper bound in px for the length of the offset, not for x and y separately.
    /// </summary>
    private const float MaxShake = 24f;

    [Fact]
    public void Hits_shake_and_flash_the_drawing_only_harder_on_the_last_and_never_move_a_collider_or_the_camera()
    {
        var shaken = DropUntilDead(reduceMotion: false);
        var still = DropUntilDead(reduceMotion: true);

        // Checked first, since the loop indexes both lists; a shake that disturbed the physics
        // could also move the frame of death.
        Assert.Equal(shaken.Count, still.Count);
        for (var i = 0; i < shaken.Count; i++)
        {
            Assert.True(shaken[i].Colliders == still[i].Colliders, $"frame {i}: the colliders stand elsewhere with the shake on");
            // Compared with frame 0 and not with the other run, so a camera that moved in both
            // runs would fail as well.
            Assert.Equal(shaken[0].Camera, shaken[i].Camera);
            Assert.Equal(shaken[0].World, shaken[i].World);
            Assert.Equal((0f, 0f, 0f), (still[i].X, still[i].Y, still[i].Flash));
        }

        // A hit is a frame with fewer hearts than the one before, so the search starts at index 1.
        // Three hits use up the egg's three hearts.
        var hits = Enumerable.Range(1, shaken.Count - 1).Where(i => shaken[i].Hearts < shaken[i - 1].Hearts).ToList();
        Assert.Equal(3, hits.Count);
        // The offset swings, so one frame may catch it near zero; the largest of the 20 frames
        // from the hit onwards stands for its strength.
        var reach = hits.Select(h => shaken.Skip(h).Take(20).Max(f => f.Reach)).ToList();
        Assert.All(reach, r => Assert.InRange(r, 3f, MaxShake + 0.001f));
        // If the first hit reaches 10 px, the last has to pass 13 px.
        Assert.True(reach[^1] > reach[0] * 1.3f, $"the last hit shakes {reach[^1]:0.0} px, the first {reach[0]:0.0} px");
        foreach (var hit in hits)
        {
            Assert.True(shaken[hit].Flash > 0.3f, $"no red flash at the hit of frame {hit}");

            // Half a second later the world stands still again and the flash is gone.
            var later = shaken[Math.Min(hit + 30, shaken.Count - 1)];
            Assert.Equal((0f, 0f, 0f), (later.X, later.Y, later.Flash));
        }
    }

    [Fact]
    public void A_game_pause_holds_the_world_straight_and_the_shake_goes_on_after_it()
    {
        var run = new GameRun(seed: 4).StartGameScene();
        run.Host.Step(2);
        run.Tap();
        var rock = run.Get<Rock>("World/Player");
        var look = run.Engine.Presentation;
        Assert.True(run.Host.StepUntil(() => rock.hearts < 3, maxFrames: 60 * 30));
        run.Host.Step(2);
        // Makes sure a shake is running; without it the zeros during the pause would prove
        // nothing.
        Assert.True(look.WorldOffsetX != 0f || look.WorldOffsetY != 0f);

        run.Engine.SetGamePaused(true);
        // Sixty frames outlast the half second in which the other test sees the flash die, so a
        // flash that kept ageing during the pause would be gone afterwards.
        for (var i = 0; i < 60; i++)
        {
            run.Host.Step();
            Assert.Equal((0f, 0f, 0f), (look.WorldOffsetX, look.WorldOffsetY, look.EdgeFlash));
        }

        run.Engine.SetGamePaused(false);
        run.Host.Step();
        Assert.True(look.EdgeFlash > 0f, "the flash of the hit did not come back after the pause");
    }

    /// <summary>
    /// One step of a recording: the colliders as text, the drawing offset and flash, and the
    /// positions the shake must leave alone.
    /// </summary>
    private sealed record Frame(string Colliders, float X, float Y, float Flash, int Hearts, Vector3 Camera, Vector3 World)
    {
        /// <summary>
        /// Length of the offset: X 3 and Y 4 give 5.
        /// </summary>
        public float Reach => MathF.Sqrt((X * X) + (Y * Y));
    }

    /// <summary>No finger after the start: the egg drops from hazard to hazard until its last heart.</summary>
    private static List<Frame> DropUntilDead(bool reduceMotion)
    {
        var run = new GameRun(seed: 4).StartGameScene();
        run.Engine.Presentation.ReduceMotion = reduceMotion;
        run.Host.Step(2);
        run.Tap();
        var rock = run.Get<Rock>("World/Player");
        var camera = run.Find("Main Camera").transform;
        var world = run.Find("World").transform;
        var frames = new List<Frame>();
        var afterDeath = 0;
        // The condition doubles as the recorder: it adds a frame each time it is evaluated.
        run.Host.StepUntil(
            () =>
            {
                var look = run.Engine.Presentation;
                frames.Add(new Frame(Colliders(run.Engine.Physics), look.WorldOffsetX, look.WorldOffsetY, look.EdgeFlash, rock.hearts, camera.position, world.position));
                afterDeath += rock.hearts <= 0 ? 1 : 0;
                // Ends on the 41st frame without hearts, so the frame 30 after the last hit is
                // still in the list.
                return afterDeath > 40;
            },
            maxFrames: 60 * 90);
        return frames;
    }

    /// <summary>
    /// Writes name:x,y,radius, then the corners, then a semicolon for each collider. The "R" format
    /// keeps a float's exact value, so equal texts mean equal shapes in equal order; the invariant
    /// culture keeps a decimal comma from mixing with the separators.
    /// </summary>
    private static string Colliders(Physics2D physics)
    {
        var text = new StringBuilder();
        var corners = new Vector2[64];
        foreach (var c in physics.Colliders)
        {
            // The buffer is reused between colliders, so only its first n entries belong to this
            // one.
            var n = c.WriteWorldShape(corners, out var centre, out var radius, out _, out _);
            text.Append(c.gameObject.name).Append(':').Append(centre.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(centre.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(radius.ToString("R", CultureInfo.InvariantCulture));
            for (var k = 0; k < n; k++)
            {
                text.Append(' ').Append(corners[k].X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(corners[k].Y.ToString("R", CultureInfo.InvariantCulture));
            }

            text.Append(';');
        }

        return text.ToString();
    }
}
