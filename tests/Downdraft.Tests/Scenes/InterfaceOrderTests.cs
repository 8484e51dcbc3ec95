/*
 * Compares sorting orders instead of pixels. Drawn gathers the pictures, texts and particle
 * systems below a root, SortingOf finds the canvas each belongs to, and the lowest order in the
 * interface must exceed the highest in the shaft. Hidden objects count as well, because the walk
 * does not look at whether they are active. A second test checks that two panels are fully opaque,
 * which sorting alone would not show.
 */
using Downdraft.Level;
using Downdraft.Platform;

namespace Downdraft.Tests.Scenes;

/// <summary>
/// Canvases are drawn by their sorting order, each whole: whatever the shaft holds, and on every
/// screen shape, the interface is drawn after it.
/// </summary>
[Collection("Static")]
public class InterfaceOrderTests
{
    /// <summary>
    /// The roots that count as interface. A view added to the canvas is only covered once its path
    /// stands here.
    /// </summary>
    private static readonly string[] Interface = ["Canvas/MenuView", "Canvas/TutorialView", "Canvas/GameView", "Canvas/NewLevelBanner", "Canvas/GameOverView"];

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    [InlineData(640, 960)]
    public void Every_panel_hud_element_and_prompt_is_drawn_above_everything_in_the_shaft(int width, int height)
    {
        var run = new GameRun(width: width, height: height).StartGameScene();
        run.Host.Step(2);
        run.Tap();

        // The best-depth line, the level-change ribbons and the blocks are all in the shaft by now.
        var shaft = run.Find("World/Level");
        // These two checks guard the comparison: without the line and a level-change block in the
        // shaft it could pass on an empty one.
        Assert.Same(shaft, run.Get<LevelScroller>("World/Level").spawnedHSLine!.transform.parent!.gameObject);
        Assert.Contains(shaft.Children, c => c.GetComponentInChildren<LevelChangeBlock>() is not null);
        // Lowest against highest covers each pair at once: orders 10 and 12 over 0 and 5 pass
        // because 10 is above 5.
        var lowestInterface = Interface.SelectMany(p => Drawn(run.Find(p))).Min(SortingOf);
        var highestShaft = new[] { shaft, run.Find("World/Player"), run.Find("World/PerkBG") }.SelectMany(Drawn).Max(SortingOf);

        Assert.True(lowestInterface > highestShaft, $"the interface sorts at {lowestInterface}, the shaft at up to {highestShaft}");
    }

    [Theory]
    [InlineData("Canvas/TutorialView/Panel")]
    [InlineData("Canvas/GameOverView/Panel")]
    public void Panels_hide_the_shaft_behind_them(string path)
    {
        var run = new GameRun().StartGameScene();

        Assert.Equal(1f, run.Get<Image>(path).color.a);
    }

    /// <summary>
    /// Walks up from the component itself, so the nearest canvas decides when canvases are nested.
    /// Something drawn on no canvas throws, which fails the test instead of dropping out of the
    /// comparison.
    /// </summary>
    private static int SortingOf(Component drawn)
    {
        for (var t = drawn.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.sortingOrder;
            }
        }

        throw new InvalidOperationException($"{drawn.gameObject.Path} is on no canvas");
    }

    private static IEnumerable<Component> Drawn(GameObject root) =>
        Everything(root).SelectMany(go => go.Components).Where(c => c is Image or Text or ParticleSystem);

    private static IEnumerable<GameObject> Everything(GameObject go) => go.Children.SelectMany(Everything).Prepend(go);
}
