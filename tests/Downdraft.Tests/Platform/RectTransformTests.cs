/*
 * Checks that a rectangle inset from its parent's right edge, and narrowed by twice the inset,
 * ends up centred and carries its anchored children along.
 */
using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

public class RectTransformTests
{
    [Theory]
    [InlineData(1440f, 120f, 0f, 1200f, -600f, 600f)]
    [InlineData(1280f, 40f, 0f, 1200f, -600f, 600f)]
    [InlineData(1080f, 0f, 0f, 1080f, -540f, 540f)]
    public void Inset_from_the_right_edge_of_a_full_width_parent_gives_equal_margins_and_moves_anchored_children(
        float parentWidth, float inset, float expectedX, float expectedWidth, float leftChildX, float rightChildX)
    {
        GameObject hud = null!, left = null!, right = null!;
        var host = new HeadlessHost();
        host.Register(0, new SceneOf("ui", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>().width = parentWidth;
            hud = canvas.AddChild("HUD");
            hud.AddComponent<RectTransform>().width = parentWidth;
            left = hud.AddChild("Left");
            left.AddComponent<RectTransform>().AnchorTo(0f, 0f);
            right = hud.AddChild("Right");
            right.AddComponent<RectTransform>().AnchorTo(1f, 0f);
        }));
        host.Load(0);

        var rect = hud.GetComponent<RectTransform>()!;
        // With 1440 and an inset of 120 the width is 1440 - 240 = 1200 and the right edge lies at
        // 720 - 120 = 600, so the centre is at 0 and the edges at -600 and 600.
        rect.SetInsetFromParentRightEdge(inset, rect.width - (2 * inset));

        Assert.Equal(expectedX, hud.transform.localPosition.X, 3);
        Assert.Equal(expectedWidth, rect.width, 3);
        // No frame is stepped after the inset, so the children must have moved within the call
        // itself.
        Assert.Equal(new Vector2(leftChildX, rightChildX), new Vector2(left.transform.localPosition.X, right.transform.localPosition.X));
    }
}
