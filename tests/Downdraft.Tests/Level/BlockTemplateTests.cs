/*
 * Builds block templates from map JSON, instantiates them in a headless host and moves objects by
 * assigning positions and stepping, so that real trigger contacts send the events. MapTemplate
 * makes the template and Play places it with an egg, filling the fields block and egg; a test must
 * call Play before using either. The star-share and template-structure tests read the objects
 * directly and need no contacts.
 */
using System.Numerics;
using Downdraft.Level;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Level;

/// <summary>Blocks made from a map, played with real trigger contacts: an egg named "Rock" and a remover above.</summary>
public sealed class BlockTemplateTests : LevelTest
{
    /// <summary>
    /// These numbers go to ShaftLayers.Configure and must also be set on the matching colliders,
    /// since contacts depend on the layers.
    /// </summary>
    private const int EggLayer = 1;
    private const int RemoverLayer = 2;

    private GameObject block = null!;
    private GameObject egg = null!;

    /// <summary>
    /// The particle pool and the layers are set up in the scene callback, before the block exists.
    /// The block's centre goes to 540, 960, the middle of a 1080 by 1920 screen, so the heights
    /// used in the tests are relative to that. Callers pass an egg position that is clear of
    /// whatever they test.
    /// </summary>
    private HeadlessHost Play(GameObject template, Vector3 eggAt)
    {
        var host = Host(scene =>
        {
            scene.Engine.SetService(new ParticlePool(scene.Engine));
            ShaftLayers.Configure(scene.Engine.Physics, EggLayer, RemoverLayer);
            egg = scene.CreateObject("Rock");
            egg.transform.position = eggAt;
            var body = egg.AddComponent<BoxCollider2D>();
            body.size = new Vector2(164f, 214f);
            body.layer = EggLayer;
        });
        block = host.Engine.Instantiate(template);
        block.transform.position = new Vector3(540f, 960f, 0f);
        host.Step();
        return host;
    }

    /// <summary>
    /// The change is made to the JSON before it is read, so it passes through the same reader and
    /// layout step as the rest of the map. The name "Test" is the one the remover test expects in
    /// its destroy events.
    /// </summary>
    private static GameObject MapTemplate(Action<System.Text.Json.Nodes.JsonObject>? change = null)
    {
        var map = MapJson.Valid();
        change?.Invoke(map);
        return ShaftRig.Factory().Create(BlockLayout.FromMap(TiledMapReader.Read(map.ToJsonString(), "test.tmj")), "Test");
    }

    [Fact]
    public void A_star_touched_by_the_egg_is_collected_once_hides_and_bursts_where_it_was()
    {
        var host = Play(MapTemplate(), new Vector3(540f, 1800f, 0f));
        var star = block.GetComponent<LevelBlock>()!.refs.collectables[0];
        // A block shows a star only about half the time, so the star is switched on by hand once
        // Play has stepped the host; otherwise the result would depend on chance.
        star.SetActive(true);
        host.Step(2);

        // The egg goes in, out and in again. The second visit must not count, because the star has
        // already been collected.
        foreach (var y in new[] { 1520f, 1800f, 1520f })
        {
            egg.transform.position = new Vector3(540f, y, 0f);
            host.Step(3);
        }

        Assert.Equal(1, Count(SimpleEvent.STAR_COLLECTED));
        Assert.False(star.GetComponent<Collectable>()!.refs.visuals!.activeSelf);
        var burst = Assert.Single(star.Children, c => c.name == "StarBurst");
        // The burst is searched for among the star's own children, so 0, 4, 0 is an offset from
        // the star and not a world position.
        Assert.Equal(new Vector3(0f, 4f, 0f), burst.transform.localPosition);
    }

    [Fact]
    public void The_egg_leaving_and_entering_a_hazard_again_is_hit_twice_and_nothing_else_is_hit()
    {
        // So long a duration makes the bar crawl, so it stays practically where the egg was placed
        // during the three steps after each move.
        var template = MapTemplate(m => MapJson.SetProperty(MapJson.Hazard(m), "duration", 60));
        var host = Play(template, new Vector3(540f, 1800f, 0f));
        var bar = block.GetComponentInChildren<Hazard>()!.gameObject;

        // An offset of 300 clears the bar: the egg is 214 tall, so its lower edge is then 193
        // above the bar's centre. Two overlaps with a gap between them give two hits.
        foreach (var y in new[] { 0f, 300f, 0f })
        {
            egg.transform.position = bar.transform.position + new Vector3(0f, y, 0f);
            host.Step(3);
        }

        Assert.Equal(2, Count(SimpleEvent.HAZARD_HIT));
        Assert.Equal(0, Count(SimpleEvent.STAR_COLLECTED));
    }

    [Fact]
    public void A_block_is_removed_once_its_bottom_edge_reaches_the_remover_and_counts_one_step()
    {
        // The egg is parked far below, so only the remover can touch the block.
        var host = Play(MapTemplate(), new Vector3(540f, -5000f, 0f));
        var remover = host.Scene!.CreateObject("AutoDestructor");
        remover.transform.position = new Vector3(540f, 2000f, 0f);
        var box = remover.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1080f, 80f);
        box.layer = RemoverLayer;

        // The block's top has passed through the remover while its bottom edge is still on screen.
        block.transform.position = new Vector3(540f, 1100f, 0f);
        host.Step(3);
        Assert.DoesNotContain("destroy Test", Sent);

        // The remover spans 1960 to 2040. A block 1920 tall centred at 2940 has its bottom edge at
        // 1980, inside that span; at 6000 the edge is at 5040, well past it. Entering and leaving
        // each name the block, but only one step is counted.
        block.transform.position = new Vector3(540f, 2940f, 0f);
        host.Step(3);
        block.transform.position = new Vector3(540f, 6000f, 0f);
        host.Step(3);

        Assert.Equal(2, Sent.Count(s => s == "destroy Test"));
        Assert.Equal(1, Count(SimpleEvent.PROGRESSION_STEP_COMPLETED));
    }

    [Fact]
    public void The_level_change_line_reports_the_egg_only_whatever_else_crosses_it()
    {
        var host = Play(ShaftRig.Factory().CreateLevelChangeBlock(), new Vector3(540f, 1800f, 0f));
        var other = host.Scene!.CreateObject("Bar");
        other.AddComponent<BoxCollider2D>().size = new Vector2(400f, 60f);
        // Play centres the block at 960, so this is the world height of the trigger line.
        var line = 960f - BlockTemplateFactory.LEVEL_LINE_BELOW_CENTRE;
        other.transform.position = new Vector3(540f, line, 0f);
        host.Step(3);
        Assert.Equal(0, Count(SimpleEvent.LEVEL_COMPLETED_TRIGGERED));

        // Half the egg's height is 107, so at 100 above the line its lower edge reaches 7 below it
        // and the two overlap.
        egg.transform.position = new Vector3(540f, line + 100f, 0f);
        host.Step(3);

        Assert.Equal(1, Count(SimpleEvent.LEVEL_COMPLETED_TRIGGERED));
        Assert.False(block.GetComponent<LevelChangeBlock>()!.refs.visual!.activeSelf);
    }

    /// <summary>
    /// The share is one half divided by the number of stars: 0.5 for one star and 0.5 / 3 = 1/6 for
    /// three.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(3, 1.0 / 6)]
    public void Half_the_blocks_show_one_star_each_star_as_often_as_the_others(int stars, double share)
    {
        var template = GameObject.CreateTemplate("Block");
        var level = template.AddComponent<LevelBlock>();
        for (var i = 0; i < stars; i++)
        {
            level.refs.collectables.Add(template.AddChild("Star" + i));
        }

        var host = Host(_ => { });
        const int blocks = 3000;
        var shown = new int[stars];
        // ToList creates the blocks now. Left lazy, they would be made inside the loop below,
        // after the step that settles which stars show.
        var instances = Enumerable.Range(0, blocks).Select(_ => host.Engine.Instantiate(template)).ToList();
        host.Step();
        foreach (var instance in instances)
        {
            var on = instance.Children.Select((c, i) => (c, i)).Where(p => p.c.activeSelf).ToList();
            Assert.True(on.Count <= 1);
            foreach (var (_, i) in on)
            {
                shown[i]++;
            }
        }

        // For 3000 blocks the standard deviation of a share of 0.5 is about 0.009, so a margin of
        // 0.04 leaves more than four of them for chance.
        Assert.All(shown, n => Assert.InRange(n / (double)blocks, share - 0.04, share + 0.04));
    }

    [Fact]
    public void A_map_becomes_a_template_with_its_trigger_first_hazards_stars_and_the_walls_last()
    {
        var template = MapTemplate(m => MapJson.SetProperty(MapJson.Hazard(m), "startPosition", 0.25));

        Assert.Equal(["BlockTrigger", "bar#object 3 'bar'", "Star#object 4 'star'", "LeftWall", "RightWall"], template.Children.Select(c => c.name));
        Assert.Empty(BlockTemplateFactory.Faults(template));
        var bar = template.Children[1];
        var pong = bar.GetComponent<Downdraft.Tweens.TweenSimplePong>()!;
        Assert.Equal((-390f, 390f, 0.25f, Ease.InOutSine), (pong.start, pong.end, pong.startPosition, pong.ease));
        // A start position of 0.25 is a fraction of the path, not of the eased time: -390 + 0.25 *
        // 780 = -195.
        Assert.Equal(new Vector3(-195f, 30f, 0f), bar.transform.localPosition);
        Assert.True(template.Find("RightWall")!.GetComponent<Image>()!.flipX);
        Assert.Equal(ShaftLayers.SENSOR, bar.GetComponent<Collider2D>()!.layer);
    }
}
