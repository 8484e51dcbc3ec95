using System.Numerics;
using Downdraft.Platform;
using Downdraft.Score;

namespace Downdraft.Tests.Scenes;

/// <summary>The level banner as the game scene authors it, over several level changes and screen shapes.</summary>
[Collection("Static")]
public class BannerSceneTests
{
    /// <summary>
    /// Every frame of three level changes, six seconds apart: whenever any of the ribbon is on
    /// the screen it is the banner of the level just entered, its label on the ribbon.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    [InlineData(640, 960)]
    public void Whenever_the_ribbon_is_on_screen_it_reads_the_new_level_on_it(int width, int height)
    {
        var run = new GameRun(width: width, height: height).StartGameScene();
        run.Host.Step(2);
        var progression = run.Get<Progression>("Managers/Progression");
        var ribbon = run.Find("Canvas/NewLevelBanner");
        var label = run.Get<Text>("Canvas/NewLevelBanner/Label");
        var labelPlace = label.transform.localPosition;
        var shownFrames = 0;

        for (var change = 0; change < 3; change++)
        {
            progression.setProgress(1f);
            var expected = "LEVEL " + progression.getCurrentLevel();
            for (var frame = 0; frame < 6 * 60; frame++)
            {
                run.Host.Step();
                if (!OnScreen(ribbon, width, height))
                {
                    continue;
                }

                shownFrames++;
                var at = $"{frame / 60.0:0.00} s after level change {change + 1}";
                Assert.True(label.gameObject.activeInHierarchy, $"the label is off at {at}");
                Assert.True(expected == label.text, $"the ribbon reads '{label.text}' at {at}");
                Assert.True(labelPlace == label.transform.localPosition, $"the label is at {label.transform.localPosition} at {at}");
            }
        }

        // Each announcement is on screen for a good second.
        Assert.True(shownFrames > 3 * 60, $"the ribbon was on screen for {shownFrames} frames in all");
    }

    private static bool OnScreen(GameObject ribbon, int width, int height)
    {
        var rect = ribbon.GetComponent<RectTransform>()!;
        var scale = ribbon.transform.lossyScale;
        var half = new Vector2(rect.width * MathF.Abs(scale.X), rect.height * MathF.Abs(scale.Y)) / 2f;
        var centre = ribbon.transform.position;
        return half.X > 0.5f && half.Y > 0.5f
            && centre.X + half.X > 0 && centre.X - half.X < width
            && centre.Y + half.Y > 0 && centre.Y - half.Y < height;
    }
}
