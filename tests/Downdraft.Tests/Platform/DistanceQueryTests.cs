/*
 * Checks the gap Physics2D.Distance reports between two colliders. Each test registers a scene
 * whose callback places the shapes, and loading the scene in a HeadlessHost runs that callback, so
 * the colliders are null until Load. The theory measures straight after loading, with no step run;
 * the other test moves an object after a step and measures again.
 */
using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

public class DistanceQueryTests
{
    public enum Shape
    {
        Circle,
        Box,
        Triangle,
    }

    /// <summary>
    /// Two shapes of size 2 (a circle of radius 1, a 2x2 box, a triangle with a flat top at y 1 and
    /// its point at y -1), the second placed at (x, y) and turned, and the gap between them.
    /// </summary>
    [Theory]
    [InlineData(Shape.Circle, Shape.Circle, 5f, 0f, 0f, 3f)]
    [InlineData(Shape.Circle, Shape.Circle, 1.5f, 0f, 0f, 0f)]
    [InlineData(Shape.Circle, Shape.Circle, 2f, 0f, 0f, 0f)]
    [InlineData(Shape.Circle, Shape.Box, 4f, 0f, 0f, 2f)]
    [InlineData(Shape.Circle, Shape.Box, 0f, 0f, 0f, 0f)]
    [InlineData(Shape.Circle, Shape.Box, 3f, 3f, 0f, 1.8284271f)]
    [InlineData(Shape.Box, Shape.Circle, 0f, -3.5f, 0f, 1.5f)]
    [InlineData(Shape.Box, Shape.Box, 3f, 0f, 0f, 1f)]
    [InlineData(Shape.Box, Shape.Box, 2f, 0f, 0f, 0f)]
    [InlineData(Shape.Box, Shape.Box, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(Shape.Box, Shape.Box, 4f, 0f, 45f, 1.5857865f)]
    [InlineData(Shape.Box, Shape.Box, 3f, 3f, 0f, 1.4142135f)]
    [InlineData(Shape.Box, Shape.Triangle, 0f, 3f, 0f, 1f)]
    [InlineData(Shape.Box, Shape.Triangle, 0f, -3f, 180f, 1f)]
    [InlineData(Shape.Circle, Shape.Triangle, 0f, -2.5f, 0f, 0.5f)]
    [InlineData(Shape.Circle, Shape.Triangle, 0f, 2.5f, 0f, 0.5f)]
    [InlineData(Shape.Circle, Shape.Triangle, 0f, 1.9f, 0f, 0f)]
    public void The_gap_between_two_shapes_is_the_shortest_way_across_and_nothing_when_they_meet(Shape first, Shape second, float x, float y, float turn, float expected)
    {
        var host = new HeadlessHost();
        Collider2D a = null!, b = null!;
        host.Register(0, new SceneOf("gap", scene =>
        {
            a = Place(scene, "A", first, Vector2.Zero, 0f);
            b = Place(scene, "B", second, new Vector2(x, y), turn);
        }));
        host.Load(0);

        // Circle and box at (3, 3): the box's near corner is (2, 2), 2.8284271 from the circle's
        // centre, and taking off the radius leaves 1.8284271. A box at x 4 turned by 45 degrees
        // reaches 1.4142135 towards the first, so the gap is 4 - 1 - 1.4142135 = 1.5857865. Shapes
        // that touch or overlap give 0, not a negative depth.
        Assert.Equal(expected, Physics2D.Distance(a, b), 4);
        // The order of the two arguments must not change the answer.
        Assert.Equal(expected, Physics2D.Distance(b, a), 4);
    }

    [Fact]
    public void Asking_for_a_gap_reports_no_contact_and_follows_the_objects_between_steps()
    {
        var host = new HeadlessHost();
        Collider2D a = null!, b = null!;
        host.Register(0, new SceneOf("gap", scene =>
        {
            a = Place(scene, "A", Shape.Circle, Vector2.Zero, 0f);
            // At this distance the gap is 8, which is what a position remembered from the step
            // would still give below.
            b = Place(scene, "B", Shape.Circle, new Vector2(10f, 0f), 0f);
        }));
        host.Load(0);
        host.Step();

        // Moved after the step: the answer is where the object is now, not where the step saw it.
        b.transform.localPosition = new Vector3(2.5f, 0f, 0f);
        // The centres are now 2.5 apart, less a radius of 1 on each side.
        Assert.Equal(0.5f, Physics2D.Distance(a, b), 4);
        Assert.Equal(0, host.Engine.Physics.ContactCount);
    }

    /// <summary>
    /// Puts a new object at the given place, turned by degrees about z, and gives it the collider
    /// for the shape. Points and sizes are local to the object, so the placing and turning carry
    /// over to the shape.
    /// </summary>
    private static Collider2D Place(Scene scene, string name, Shape shape, Vector2 at, float turn)
    {
        var go = scene.CreateObject(name);
        go.transform.localPosition = new Vector3(at, 0f);
        go.transform.localRotationZ = turn;
        // The last arm is the triangle. Its points run clockwise with y up, so the query has to
        // cope with that winding.
        return shape switch
        {
            Shape.Circle => go.AddComponent(new CircleCollider2D { radius = 1f }),
            Shape.Box => go.AddComponent(new BoxCollider2D { size = new Vector2(2f, 2f) }),
            _ => go.AddComponent(new PolygonCollider2D { points = [new Vector2(-1f, 1f), new Vector2(1f, 1f), new Vector2(0f, -1f)] }),
        };
    }
}
