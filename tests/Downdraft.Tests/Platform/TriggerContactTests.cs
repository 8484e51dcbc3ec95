/*
 * Checks when trigger contacts begin, go on and end, who hears of them in which order, and which
 * shapes meet. Run builds a scene on a host whose frame lasts one physics step; Thing adds an
 * object with a collider and a listener, and the listeners write to one journal. StepAndTake
 * advances a frame and hands over the lines written since the last take, such as
 * "Zone.Enter(Egg)": the listener's label first, the other object's name in brackets. A test must
 * call Run, or set host itself, before it steps.
 */
using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

public class TriggerContactTests
{
    private readonly List<string> journal = [];
    private HeadlessHost host = null!;

    /// <summary>A run where every frame is exactly one physics step.</summary>
    private Scene Run(Action<Scene> build)
    {
        // Assigned before the load, so host stays set even when Load throws; the test of a polygon
        // without points relies on that.
        host = new HeadlessHost(clock: new SimulatedClock(EngineTime.FixedDeltaTime));
        host.Register(0, new SceneOf("contacts", build));
        host.Load(0);
        return host.Scene!;
    }

    /// <summary>
    /// The place is local to the parent when one is given. The order of calls in a test matters:
    /// the colliders register in that order, and the expected lines follow it.
    /// </summary>
    private GameObject Thing(Scene scene, string name, Vector2 at, Collider2D collider, GameObject? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        go.AddComponent(collider);
        Listen(go, name);
        return go;
    }

    private ContactJournal Listen(GameObject go, string label)
    {
        var j = go.AddComponent<ContactJournal>();
        j.journal = journal.Add;
        j.label = label;
        return j;
    }

    private static CircleCollider2D Circle(float radius) => new() { radius = radius };

    /// <summary>
    /// The size is the full width and height, so Box(2, 2) reaches 1 from its centre. Neither
    /// helper sets isTrigger, so tests that leave it alone rest on its default, which must let
    /// these shapes make contacts.
    /// </summary>
    private static BoxCollider2D Box(float width, float height) => new() { size = new Vector2(width, height) };

    private List<string> StepAndTake()
    {
        host.Step();
        // A copy is needed, as Clear empties the very list that the listeners go on writing to.
        var taken = journal.ToList();
        journal.Clear();
        return taken;
    }

    [Fact]
    public void Enter_comes_on_the_first_step_of_an_overlap_stay_on_every_further_one_and_exit_on_the_first_without()
    {
        GameObject mover = null!;
        Run(scene =>
        {
            Thing(scene, "Zone", Vector2.Zero, Box(2, 2));
            mover = Thing(scene, "Egg", new Vector2(5, 0), Circle(0.5f));
        });

        Assert.Empty(StepAndTake());
        // The egg's left edge is now at 1.2 - 0.5 = 0.7, inside the zone, which ends at 1.
        mover.transform.localPosition = new Vector3(1.2f, 0, 0);
        Assert.Equal(["Zone.Enter(Egg)", "Egg.Enter(Zone)"], StepAndTake());
        Assert.Equal(["Zone.Stay(Egg)", "Egg.Stay(Zone)"], StepAndTake());
        mover.transform.localPosition = new Vector3(-0.5f, 0.5f, 0);
        Assert.Equal(["Zone.Stay(Egg)", "Egg.Stay(Zone)"], StepAndTake());
        mover.transform.localPosition = new Vector3(0, 5, 0);
        Assert.Equal(["Zone.Exit(Egg)", "Egg.Exit(Zone)"], StepAndTake());
        Assert.Empty(StepAndTake());
        Assert.Equal(0, host.Engine.Physics.ContactCount);
    }

    [Fact]
    public void Every_component_of_both_objects_hears_also_a_disabled_one_and_steps_without_physics_send_nothing()
    {
        Run(scene =>
        {
            var zone = Thing(scene, "Zone", Vector2.Zero, Box(2, 2));
            Listen(zone, "Zone2").enabled = false;
            Thing(scene, "Egg", Vector2.Zero, Circle(0.5f));
        });

        // The listener that is switched off still hears. The egg's line gives the object's name,
        // not a label, and comes once although two listeners sit on the zone.
        Assert.Equal(["Zone.Enter(Egg)", "Zone2.Enter(Egg)", "Egg.Enter(Zone)"], StepAndTake());

        // Frames shorter than a physics step: contacts are found only when a step runs.
        host.Clock.FrameSeconds = EngineTime.FixedDeltaTime / 2;
        // Half a step has passed, too little for physics to run; the next frame makes it whole and
        // brings the Stay lines.
        Assert.Empty(StepAndTake());
        Assert.Equal(["Zone.Stay(Egg)", "Zone2.Stay(Egg)", "Egg.Stay(Zone)"], StepAndTake());
    }

    [Fact]
    public void Within_a_step_exits_come_first_then_contacts_in_the_order_the_colliders_registered()
    {
        GameObject egg = null!, late = null!;
        Run(scene =>
        {
            Thing(scene, "Left", new Vector2(-2, 0), Box(2, 2));
            egg = Thing(scene, "Egg", new Vector2(-2, 0), Circle(0.5f));
            Thing(scene, "Right", new Vector2(2, 0), Box(2, 2));
            late = Thing(scene, "Late", new Vector2(2, 0), Circle(0.1f));
            // Switched off during the build, so its collider registers only at SetActive(true)
            // below.
            late.SetActive(false);
        });

        Assert.Equal(["Left.Enter(Egg)", "Egg.Enter(Left)"], StepAndTake());

        // Late registers after the others, so its contact comes after the egg's although it sorts first by place.
        late.SetActive(true);
        late.transform.localPosition = new Vector3(1.05f, -0.9f, 0);
        egg.transform.localPosition = new Vector3(2, 0, 0);
        // The collider of a pair that registered earlier hears first: Egg before Right, but Right
        // before Late. The exit from Left comes ahead of both new contacts.
        Assert.Equal(
            ["Left.Exit(Egg)", "Egg.Exit(Left)", "Egg.Enter(Right)", "Right.Enter(Egg)", "Right.Enter(Late)", "Late.Enter(Right)"],
            StepAndTake());
    }

    /// <summary>
    /// Ways for the block to drop out of physics. DestroyObject alone acts a step later than the
    /// others, which the test allows for.
    /// </summary>
    public enum Ending
    {
        DisableCollider,
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
    }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.DestroyObject)]
    public void A_contact_ended_by_the_block_going_away_sends_exit_to_both_at_the_next_step(Ending ending)
    {
        GameObject block = null!, egg = null!;
        BoxCollider2D blockCollider = null!;
        Run(scene =>
        {
            var shaft = scene.CreateObject("Shaft");
            // The shaft is there for DeactivateParent; the collider is kept from within the
            // argument for the case that disables it alone.
            block = Thing(scene, "Block", Vector2.Zero, blockCollider = Box(2, 2), shaft);
            egg = Thing(scene, "Egg", Vector2.Zero, Circle(0.5f));
        });
        StepAndTake();

        switch (ending)
        {
            case Ending.DisableCollider:
                blockCollider.enabled = false;
                break;
            case Ending.DeactivateObject:
                block.SetActive(false);
                break;
            case Ending.DeactivateParent:
                block.Parent!.SetActive(false);
                break;
            default:
                host.Engine.Destroy(block);
                break;
        }

        // A destroy takes effect at the end of the frame: that frame's step still sees the contact.
        var first = StepAndTake();
        var exits = ending == Ending.DestroyObject ? StepAndTake() : first;
        Assert.Equal(["Block.Exit(Egg)", "Egg.Exit(Block)"], exits);
        Assert.Empty(StepAndTake());
        // Only the egg's collider is left: each ending also takes the block's collider off the
        // register.
        Assert.Equal(1, host.Engine.Physics.ColliderCount);
    }

    [Fact]
    public void A_collider_switched_off_and_on_between_steps_makes_a_new_contact()
    {
        BoxCollider2D zone = null!;
        Run(scene =>
        {
            Thing(scene, "Zone", Vector2.Zero, zone = Box(2, 2));
            Thing(scene, "Egg", Vector2.Zero, Circle(0.5f));
        });
        StepAndTake();

        zone.enabled = false;
        zone.enabled = true;
        // Switching on registers the zone anew, now after the egg, so the new contact is told to
        // Egg first, while the exits keep the old order.
        Assert.Equal(["Zone.Exit(Egg)", "Egg.Exit(Zone)", "Egg.Enter(Zone)", "Zone.Enter(Egg)"], StepAndTake());
        Assert.Equal(["Egg.Stay(Zone)", "Zone.Stay(Egg)"], StepAndTake());
    }

    [Fact]
    public void A_reload_ends_contacts_silently_where_both_sides_are_gone_but_tells_a_kept_object()
    {
        var builds = 0;
        host = new HeadlessHost(clock: new SimulatedClock(EngineTime.FixedDeltaTime));
        host.Register(0, new SceneOf("game", scene =>
        {
            // Numbers the names, so lines from the first and second build can be told apart, and
            // lets Music be made in the first build alone; a second Music would add a collider to
            // the count.
            builds++;
            Thing(scene, "Block" + builds, Vector2.Zero, Box(2, 2));
            Thing(scene, "Egg" + builds, Vector2.Zero, Circle(0.5f));
            if (builds == 1)
            {
                host.Engine.DontDestroyOnLoad(Thing(scene, "Music", Vector2.Zero, Circle(0.1f)));
            }
        }));
        host.Load(0);
        StepAndTake();

        host.Engine.Scenes.LoadScene(0);
        // The lines of this step are dropped: the old contacts' exits and the new scene's enters
        // are looked for in the step after.
        StepAndTake();
        var after = StepAndTake();
        Assert.DoesNotContain("Block1.Exit(Egg1)", after);
        Assert.DoesNotContain("Egg1.Exit(Block1)", after);
        Assert.Contains("Music.Exit(Block1)", after);
        // A contact with one side kept is told to both, so even the replaced Block1 hears its exit
        // from Music.
        Assert.Contains("Block1.Exit(Music)", after);
        Assert.Contains("Block2.Enter(Egg2)", after);
        Assert.Equal(3, host.Engine.Physics.ColliderCount);
    }

    [Theory]
    [InlineData(3, 5, true, false, false)]
    [InlineData(3, 3, true, false, true)]
    [InlineData(3, 4, true, false, true)]
    [InlineData(0, 0, false, false, false)]
    [InlineData(0, 0, false, true, true)]
    [InlineData(31, 31, true, true, true)]
    public void Contacts_need_layers_that_meet_and_at_least_one_trigger(int layerA, int layerB, bool triggerA, bool triggerB, bool expected)
    {
        Run(scene =>
        {
            var a = Box(2, 2);
            a.layer = layerA;
            a.isTrigger = triggerA;
            var b = Circle(0.5f);
            b.layer = layerB;
            b.isTrigger = triggerB;
            Thing(scene, "A", Vector2.Zero, a);
            Thing(scene, "B", Vector2.Zero, b);
        });
        var physics = host.Engine.Physics;
        // Set as 5, 3 and read back as 3, 5: the order of the layers does not matter. Only the
        // first case, with layers 3 and 5, falls under this ban; the fourth fails because neither
        // side is a trigger.
        physics.SetLayerCollision(5, 3, false);
        Assert.False(physics.GetLayerCollision(3, 5));
        Assert.True(physics.GetLayerCollision(3, 4));

        Assert.Equal(expected, StepAndTake().Contains("A.Enter(B)"));
    }

    [Fact]
    public void Layers_switched_back_to_meeting_start_a_contact_and_switched_apart_end_it()
    {
        Run(scene =>
        {
            Thing(scene, "A", Vector2.Zero, new BoxCollider2D { layer = 2 });
            Thing(scene, "B", Vector2.Zero, new CircleCollider2D { layer = 7 });
        });
        var physics = host.Engine.Physics;
        // Set before the first step, so no contact begins. Later, switching the layers is enough
        // to start and to end one, with nothing moved.
        physics.SetLayerCollision(2, 7, false);
        Assert.Empty(StepAndTake());
        physics.SetLayerCollision(7, 2, true);
        Assert.Equal(["A.Enter(B)", "B.Enter(A)"], StepAndTake());
        physics.SetLayerCollision(2, 7, false);
        Assert.Equal(["A.Exit(B)", "B.Exit(A)"], StepAndTake());
    }

    [Fact]
    public void Two_colliders_of_one_object_do_not_touch_each_other()
    {
        Run(scene =>
        {
            var both = Thing(scene, "Both", Vector2.Zero, Box(2, 2));
            both.AddComponent(Circle(1));
        });
        // The shapes share a centre and overlap, so only their belonging to one object keeps them
        // from a contact.
        Assert.Empty(StepAndTake());
        Assert.Equal(2, host.Engine.Physics.ColliderCount);
    }

    /// <summary>
    /// Shape cases: "A" sits at the origin, "B" somewhere near. Each pair of cases shows a fault:
    /// bounding boxes that overlap where the shapes do not, a rotation or scale left out.
    /// </summary>
    private static void Shapes(string name, Scene scene, Func<Scene, string, Vector2, Collider2D, GameObject?, GameObject> thing)
    {
        // Both windings give the same right triangle, with its long edge on the line x + y = 2, so
        // a shape test that counts on one direction would fail for the other.
        Collider2D Triangle(bool clockwise) => new PolygonCollider2D
        {
            points = clockwise ? [new(0, 0), new(0, 2), new(2, 0)] : [new(0, 0), new(2, 0), new(0, 2)],
        };

        switch (name)
        {
            case "circles touching":
                // The distance of 2 equals the sum of the radii: bare touching counts as a
                // contact.
                thing(scene, "A", Vector2.Zero, Circle(1), null);
                thing(scene, "B", new Vector2(2, 0), Circle(1), null);
                break;
            case "circles apart":
                // 1.5 both ways is a distance of about 2.12, over the radii's 2, though the
                // bounding boxes overlap.
                thing(scene, "A", Vector2.Zero, Circle(1), null);
                thing(scene, "B", new Vector2(1.5f, 1.5f), Circle(1), null);
                break;
            case "circle off a box corner":
                // The corner at (1, 1) is about 1.13 from the centre, just out of reach of radius
                // 1.
                thing(scene, "A", Vector2.Zero, Box(2, 2), null);
                thing(scene, "B", new Vector2(1.8f, 1.8f), Circle(1), null);
                break;
            case "circle at a box side":
                thing(scene, "A", Vector2.Zero, Box(2, 2), null);
                thing(scene, "B", new Vector2(1.9f, 0.9f), Circle(1), null);
                break;
            case "circle inside a box":
                // The nearest side is 6 away, so a test of edges alone would miss this contact.
                thing(scene, "A", Vector2.Zero, Box(20, 20), null);
                thing(scene, "B", new Vector2(3, -4), Circle(0.1f), null);
                break;
            case "rotated box reaches with its corner":
                // Turned by 45 degrees, the corner reaches 1.41 along x, past the circle's edge at
                // 1.3; an unturned side stops at 1.
                thing(scene, "A", Vector2.Zero, Box(2, 2), null).transform.localRotationZ = 45f;
                thing(scene, "B", new Vector2(1.5f, 0), Circle(0.2f), null);
                break;
            case "unrotated box falls short":
                thing(scene, "A", Vector2.Zero, Box(2, 2), null);
                thing(scene, "B", new Vector2(1.5f, 0), Circle(0.2f), null);
                break;
            case "rotated box turns its corner away":
                // The turned side passes about 0.56 from the circle's centre, over the radius of
                // 0.2, while an unturned corner at (1, 1) would be only 0.14 away.
                thing(scene, "A", Vector2.Zero, Box(2, 2), null).transform.localRotationZ = 45f;
                thing(scene, "B", new Vector2(1.1f, 1.1f), Circle(0.2f), null);
                break;
            case "box turned by its parent":
                {
                    var parent = scene.CreateObject("Parent");
                    parent.transform.localRotationZ = 45f;
                    thing(scene, "A", Vector2.Zero, Box(2, 2), parent);
                    thing(scene, "B", new Vector2(1.5f, 0), Circle(0.2f), null);
                    break;
                }

            case "box stretched by its parent":
                {
                    var parent = scene.CreateObject("Parent");
                    // Half the width becomes 0.5 x 3 = 1.5, past the circle's edge at 1.4; without
                    // the parent's scale it would be 0.5.
                    parent.transform.localScale = new Vector3(3, 1, 1);
                    thing(scene, "A", Vector2.Zero, Box(1, 1), parent);
                    thing(scene, "B", new Vector2(1.6f, 0), Circle(0.2f), null);
                    break;
                }

            case "box stretched then turned":
                {
                    // Scale applies before rotation: the length of 4 along x turns to y and
                    // reaches up to 2, past the circle's lower edge at 1.7. The other way round,
                    // the box would reach up only 0.5.
                    var a = thing(scene, "A", Vector2.Zero, Box(1, 1), null);
                    a.transform.localScale = new Vector3(4, 1, 1);
                    a.transform.localRotationZ = 90f;
                    thing(scene, "B", new Vector2(0, 1.9f), Circle(0.2f), null);
                    break;
                }

            case "stretched box not turned":
                {
                    var a = thing(scene, "A", Vector2.Zero, Box(1, 1), null);
                    a.transform.localScale = new Vector3(4, 1, 1);
                    thing(scene, "B", new Vector2(0, 1.9f), Circle(0.2f), null);
                    break;
                }

            case "circle grows with its larger scale":
                thing(scene, "A", Vector2.Zero, Box(1, 1), null);
                // The larger scale counts by its absolute value: the radius is 0.5 x 4 = 2, so the
                // circle reaches from 2.4 down to 0.4, inside the box's 0.5. With the x scale of 1
                // it would stop at 1.9.
                thing(scene, "B", new Vector2(2.4f, 0), Circle(0.5f), null).transform.localScale = new Vector3(1, -4, 1);
                break;
            case "offset moves the shape":
                thing(scene, "A", Vector2.Zero, new BoxCollider2D { size = Vector2.One, offset = new Vector2(10, 0) }, null);
                thing(scene, "B", new Vector2(10, 0), new CircleCollider2D { radius = 0.1f }, null);
                break;
            case "offset turns with the object":
                // A quarter turn takes the offset (10, 0) to (0, 10), where the circle sits.
                thing(scene, "A", Vector2.Zero, new BoxCollider2D { size = Vector2.One, offset = new Vector2(10, 0) }, null).transform.localRotationZ = 90f;
                thing(scene, "B", new Vector2(0, 10), new CircleCollider2D { radius = 0.1f, offset = new Vector2(0, 0) }, null);
                break;
            case "circle short of a triangle's long edge":
                // The centre is (2.6 - 2) / 1.41, about 0.42, from the long edge, over the radius
                // of 0.3; at 1.15, in the next two cases, it is about 0.21.
                thing(scene, "A", Vector2.Zero, Triangle(clockwise: false), null);
                thing(scene, "B", new Vector2(1.3f, 1.3f), Circle(0.3f), null);
                break;
            case "circle over a triangle's long edge":
                thing(scene, "A", Vector2.Zero, Triangle(clockwise: false), null);
                thing(scene, "B", new Vector2(1.15f, 1.15f), Circle(0.3f), null);
                break;
            case "circle over a clockwise triangle's long edge":
                thing(scene, "A", Vector2.Zero, Triangle(clockwise: true), null);
                thing(scene, "B", new Vector2(1.15f, 1.15f), Circle(0.3f), null);
                break;
            case "circle inside a mirrored triangle":
                // The negative scale moves the triangle to negative x and also reverses its
                // winding; the circle's centre (-0.5, 0.5) lies inside it.
                thing(scene, "A", Vector2.Zero, Triangle(clockwise: false), null).transform.localScale = new Vector3(-1, 1, 1);
                thing(scene, "B", new Vector2(-0.5f, 0.5f), Circle(0.1f), null);
                break;
            case "box short of a triangle's long edge":
                // The box's near corner is at (1.02, 1.02), a sum of 2.04, just beyond the line x
                // + y = 2. In the next case it is at 0.95 both ways, a sum of 1.9, and inside.
                thing(scene, "A", Vector2.Zero, Triangle(clockwise: false), null);
                thing(scene, "B", new Vector2(1.52f, 1.52f), Box(1, 1), null);
                break;
            case "box over a triangle's long edge":
                thing(scene, "A", Vector2.Zero, Triangle(clockwise: true), null);
                thing(scene, "B", new Vector2(1.45f, 1.45f), Box(1, 1), null);
                break;
            case "turned box edge short of a triangle":
                // Turned by 45 degrees, the box faces the long edge with a side 0.5 from its
                // centre. The centre is about 0.57 from that edge here and 0.42 in the next case.
                thing(scene, "A", Vector2.Zero, Triangle(clockwise: false), null);
                thing(scene, "B", new Vector2(1.4f, 1.4f), Box(1, 1), null).transform.localRotationZ = 45f;
                break;
            case "turned box edge over a triangle":
                thing(scene, "A", Vector2.Zero, Triangle(clockwise: false), null);
                thing(scene, "B", new Vector2(1.3f, 1.3f), Box(1, 1), null).transform.localRotationZ = 45f;
                break;
            case "boxes touching":
                thing(scene, "A", Vector2.Zero, Box(2, 2), null);
                thing(scene, "B", new Vector2(2, 0), Box(2, 2), null);
                break;
            case "empty boxes apart":
                // Boxes without size act as points, here about 0.71 apart.
                thing(scene, "A", Vector2.Zero, Box(0, 0), null);
                thing(scene, "B", new Vector2(0.5f, 0.5f), Box(0, 0), null);
                break;
            case "empty box and circle apart":
                // Without width the box is a line from y = -1 to 1, and the circle begins at 1.1.
                thing(scene, "A", Vector2.Zero, Box(0, 2), null);
                thing(scene, "B", new Vector2(0, 1.5f), Circle(0.4f), null);
                break;
            case "empty box inside a circle":
                thing(scene, "A", Vector2.Zero, Box(0, 0), null);
                thing(scene, "B", new Vector2(0.3f, 0), Circle(0.4f), null);
                break;
            default:
                // A mistyped case name must fail: an empty scene would pass wherever no contact is
                // expected.
                throw new ArgumentException("no shape case " + name, nameof(name));
        }
    }

    [Theory]
    [InlineData("circles touching", true)]
    [InlineData("circles apart", false)]
    [InlineData("circle off a box corner", false)]
    [InlineData("circle at a box side", true)]
    [InlineData("circle inside a box", true)]
    [InlineData("rotated box reaches with its corner", true)]
    [InlineData("unrotated box falls short", false)]
    [InlineData("rotated box turns its corner away", false)]
    [InlineData("box turned by its parent", true)]
    [InlineData("box stretched by its parent", true)]
    [InlineData("box stretched then turned", true)]
    [InlineData("stretched box not turned", false)]
    [InlineData("circle grows with its larger scale", true)]
    [InlineData("offset moves the shape", true)]
    [InlineData("offset turns with the object", true)]
    [InlineData("circle short of a triangle's long edge", false)]
    [InlineData("circle over a triangle's long edge", true)]
    [InlineData("circle over a clockwise triangle's long edge", true)]
    [InlineData("circle inside a mirrored triangle", true)]
    [InlineData("box short of a triangle's long edge", false)]
    [InlineData("box over a triangle's long edge", true)]
    [InlineData("turned box edge short of a triangle", false)]
    [InlineData("turned box edge over a triangle", true)]
    [InlineData("boxes touching", true)]
    [InlineData("empty boxes apart", false)]
    [InlineData("empty box and circle apart", false)]
    [InlineData("empty box inside a circle", true)]
    public void Shapes_meet_where_their_world_outlines_overlap(string shapeCase, bool expected)
    {
        // Shapes is static and cannot reach the journal, so Thing is handed in, bound to this
        // test's instance.
        Run(scene => Shapes(shapeCase, scene, Thing));
        Assert.Equal(expected ? ["A.Enter(B)", "B.Enter(A)"] : [], StepAndTake());
    }

    /// <summary>
    /// Each value is refused as its property is set, with no scene needed. The concave case counts
    /// points from 0: at (1, 0.5) the outline turns right where its other corners turn left. The
    /// star turns the same way at every point, so comparing turns is not enough to refuse it.
    /// </summary>
    public static TheoryData<string, Action, string> BadShapes => new()
    {
        { "layer 32", () => _ = new CircleCollider2D { layer = 32 }, "layer must be 0 to 31" },
        { "negative radius", () => _ = new CircleCollider2D { radius = -1 }, "radius must be a finite number of at least 0" },
        { "box of no width", () => _ = new BoxCollider2D { size = new Vector2(float.NaN, 1) }, "width must be a finite number" },
        { "two points", () => _ = new PolygonCollider2D { points = [new(0, 0), new(1, 0)] }, "at least 3 points, got 2" },
        { "concave", () => _ = new PolygonCollider2D { points = [new(0, 0), new(2, 0), new(1, 0.5f), new(2, 2), new(0, 2)] }, "the turn at point 2 goes the other way" },
        { "a line", () => _ = new PolygonCollider2D { points = [new(0, 0), new(1, 1), new(2, 2)] }, "all lie on one line" },
        { "a star", () => _ = new PolygonCollider2D { points = [new(0, 3), new(2, -3), new(-3, 1), new(3, 1), new(-2, -3)] }, "wind round more than once" },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void Bad_shapes_and_layers_are_refused_with_the_reason(string what, Action make, string message)
    {
        var error = Assert.ThrowsAny<ArgumentException>(make);
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), what + ": " + error.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_line_of_touching_zones_has_a_contact_per_neighbour_whichever_way_it_runs_and_keeps_them_when_it_turns(bool startUpright)
    {
        const int count = 12;
        var zones = new List<GameObject>();
        // Zones 2 wide stand 1.5 apart: neighbours overlap by 0.5, and the next but one is 3 away,
        // clear by 1. So 12 zones have 11 contacts, and each contact sends two lines.
        Vector2 Along(int i, bool upright) => upright ? new Vector2(3, i * 1.5f) : new Vector2(i * 1.5f, 3);
        Run(scene =>
        {
            for (var i = 0; i < count; i++)
            {
                var box = Box(2, 2);
                box.isTrigger = true;
                zones.Add(Thing(scene, "Zone" + i, Along(i, startUpright), box));
            }
        });

        var entered = StepAndTake();
        Assert.Equal(count - 1, host.Engine.Physics.ContactCount);
        Assert.Equal(2 * (count - 1), entered.Count(line => line.Contains(".Enter(", StringComparison.Ordinal)));

        // Turned the other way, the line spreads along the other axis: the sweep follows it, and
        // every pair that still touches neither exits nor enters again.
        for (var i = 0; i < count; i++)
        {
            zones[i].transform.localPosition = new Vector3(Along(i, !startUpright), 0f);
        }

        var turned = StepAndTake();
        Assert.Equal(count - 1, host.Engine.Physics.ContactCount);
        Assert.DoesNotContain(turned, line => line.Contains(".Enter(", StringComparison.Ordinal) || line.Contains(".Exit(", StringComparison.Ordinal));

        // Pulled apart along the new axis, every contact ends.
        for (var i = 0; i < count; i++)
        {
            // The spacing grows to 4.5, over the width of 2. The coordinate they share goes from 3
            // to 9 for all zones alike, so it parts none of them.
            zones[i].transform.localPosition = new Vector3(Along(i, !startUpright) * 3, 0f);
        }

        var parted = StepAndTake();
        Assert.Equal(0, host.Engine.Physics.ContactCount);
        Assert.Equal(2 * (count - 1), parted.Count(line => line.Contains(".Exit(", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_polygon_without_points_is_refused_when_it_starts()
    {
        // Creating the polygon without points is allowed; the refusal comes out of the load inside
        // Run.
        var error = Assert.Throws<InvalidOperationException>(() => Run(scene => Thing(scene, "Wedge", Vector2.Zero, new PolygonCollider2D())));
        Assert.Contains("'Wedge' has no points", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Physics.SetLayerCollision(-1, 0, true));
    }

    [Fact]
    public void Instanced_colliders_register_on_their_own_and_follow_their_copy()
    {
        var template = GameObject.CreateTemplate("Star");
        template.AddComponent(new CircleCollider2D { radius = 0.5f });
        Listen(template, "Star");
        GameObject shaft = null!;
        Run(scene =>
        {
            shaft = scene.CreateObject("Shaft");
            Thing(scene, "Egg", Vector2.Zero, Circle(0.5f));
        });
        var near = host.Engine.Instantiate(template, shaft);
        // A copy of a copy, moved 50 away before the first step so that it touches nothing.
        var far = host.Engine.Instantiate(near, shaft);
        far.name = "Far";
        far.transform.localPosition = new Vector3(50, 0, 0);
        // Egg and the two copies; the template's own collider does not register.
        Assert.Equal(3, host.Engine.Physics.ColliderCount);
        // The listener and its label came along with the copy. Egg registered at the load, before
        // the copies were made, and so hears first.
        Assert.Equal(["Egg.Enter(Star)", "Star.Enter(Egg)"], StepAndTake());
    }
}
