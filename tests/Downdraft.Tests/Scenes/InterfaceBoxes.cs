using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Tests.Scenes;

/// <summary>Checks that something laid over the interface leaves every label and picture shown uncovered.</summary>
internal static class InterfaceBoxes
{
    /// <summary>No finger: the egg falls onto the hazards until the game-over screen shows.</summary>
    public static void PlayUntilGameOver(GameRun run)
    {
        for (var i = 0; i < 60 * 120 && !run.Find("Canvas/GameOverView").activeInHierarchy; i++)
        {
            run.Host.Step();
        }

        run.Host.Step(60);
        Assert.True(run.Find("Canvas/GameOverView").activeInHierarchy);
    }

    public static void AssertCoversNothing(string what, (Vector2 Min, Vector2 Max) box, int width, int height, GameObject? except, params GameObject[] roots)
    {
        var (min, max) = box;
        Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height, $"the {what} {min}..{max} leaves the screen");

        var shown = roots.SelectMany(Everything)
            .Where(go => go != except && go.activeInHierarchy)
            .Where(go => go.GetComponent<Image>() is not null || go.GetComponent<Text>() is { text.Length: > 0 })
            .ToList();
        Assert.NotEmpty(shown);
        foreach (var go in shown)
        {
            var (lo, hi) = go.GetComponent<RectTransform>()!.WorldBounds();

            // A shade over the whole screen, and the fill beside the shaft on a wide screen that the
            // mute icon sits on too, are backdrops.
            if ((hi.X - lo.X >= width && hi.Y - lo.Y >= height) || go.name is "LeftOverlay" or "RightOverlay")
            {
                continue;
            }

            var overlaps = lo.X < max.X && hi.X > min.X && lo.Y < max.Y && hi.Y > min.Y;
            Assert.False(overlaps, $"the {what} {min}..{max} covers {go.Path} at {lo}..{hi}");
        }
    }

    private static IEnumerable<GameObject> Everything(GameObject go) => go.Children.SelectMany(Everything).Prepend(go);
}
