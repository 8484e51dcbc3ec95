using GameEventSystem;

namespace Downdraft.Tests.Scenes;

/// <summary>The first seconds of a round as the game scene authors them, for a player who never holds.</summary>
[Collection("Static")]
public class OpeningSceneTests
{
    private const double FairStart = 2.5;

    /// <summary>
    /// On every seed the tap that starts the round, and then no finger at all: the egg drops at
    /// full speed, and no hazard touches it for the first two and a half seconds. The hazards
    /// move from the moment the scene opens, so the menu's wait before the tap varies too.
    /// </summary>
    [Theory]
    [InlineData(2, 1080, 1920)]
    [InlineData(47, 1080, 1920)]
    [InlineData(131, 1080, 1920)]
    [InlineData(400, 1080, 1920)]
    [InlineData(131, 1536, 2048)]
    [InlineData(131, 640, 960)]
    public void With_no_finger_the_first_hazard_comes_no_sooner_than_two_and_a_half_seconds_into_the_round(int menuFrames, int width, int height)
    {
        var early = new List<string>();
        for (var seed = 1; seed <= 100; seed++)
        {
            var run = new GameRun(width: width, height: height, seed: seed).StartGameScene();
            run.Host.Step(2 + menuFrames);
            double? started = null;
            double? hit = null;
            EventManager.Connect(SimpleEvent.GAME_START, () => started = run.Engine.Time.time);
            EventManager.Connect(SimpleEvent.HAZARD_HIT, () => hit ??= run.Engine.Time.time);

            // A tap: the press starts the round, and the finger lifts three frames later.
            run.Tap();
            Assert.True(started.HasValue, $"seed {seed}: the tap did not start the round");
            run.Host.StepUntil(() => hit.HasValue || run.Engine.Time.time - started!.Value > FairStart + 0.1);

            if (hit is { } at && at - started!.Value < FairStart)
            {
                early.Add($"seed {seed}: {at - started.Value:0.00} s");
            }
        }

        Assert.True(early.Count == 0, "a hazard within 2.5 s of the start: " + string.Join(", ", early));
    }
}
