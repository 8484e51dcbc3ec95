/*
 * Calls the trigger callbacks of Block, Hazard and LevelChangeBlock by hand, without physics, and
 * checks the events they send. Each test builds its objects inside the Host callback, keeps them
 * in locals, then makes enter, stay and exit calls in the order a contact would. The outcome is
 * read from the inherited Sent list, which holds event names and "destroy" lines in sending order,
 * and from Count, which picks out one event.
 */
using Downdraft.Level;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Level;

/// <summary>The triggers of a block: removal at the top, hazards, and the level boundary.</summary>
public sealed class BlockPartsTests : LevelTest
{
    [Fact]
    public void A_block_entering_then_leaving_the_remover_names_its_root_twice_and_counts_one_step()
    {
        Block block = null!;
        Collider2D remover = null!;
        Host(scene =>
        {
            var root = scene.CreateObject("Block_7");
            block = root.AddChild("BlockTrigger").AddComponent<Block>();
            remover = Other(scene, "AutoDestructor");
        });

        block.OnTriggerEnter2D(remover);
        block.OnTriggerStay2D(remover);
        block.OnTriggerExit2D(remover);

        // The whole list is compared in order, so an extra event from the stay contact would fail
        // here. The name is that of the root, Block_7, although the component sits on its child
        // BlockTrigger.
        Assert.Equal(["destroy Block_7", "PROGRESSION_STEP_COMPLETED", "destroy Block_7"], Sent);
        Assert.True(block.triggered);
    }

    [Fact]
    public void A_block_already_inside_the_remover_is_named_once_by_its_stay_contact_without_a_step()
    {
        Block block = null!;
        Collider2D remover = null!;
        Host(scene =>
        {
            block = scene.CreateObject("Block_3").AddChild("BlockTrigger").AddComponent<Block>();
            remover = Other(scene, "AutoDestructor");
        });

        block.OnTriggerStay2D(remover);
        // The second stay must add nothing: the block has already been named, and a stay contact
        // repeats for as long as the overlap lasts.
        block.OnTriggerStay2D(remover);

        Assert.Equal(["destroy Block_3"], Sent);
    }

    /// <summary>
    /// The second value is the number of hits each enter should cause. The rows pin an exact match
    /// on the whole name: neither another case nor a longer name counts.
    /// </summary>
    [Theory]
    [InlineData("Rock", 1)]
    [InlineData("rock", 0)]
    [InlineData("RockFace", 0)]
    [InlineData("AutoDestructor", 0)]
    public void Only_the_object_named_Rock_is_hit_by_a_hazard_and_every_enter_counts(string name, int perEnter)
    {
        Hazard hazard = null!;
        Collider2D other = null!;
        Host(scene =>
        {
            hazard = scene.CreateObject("Bar").AddComponent<Hazard>();
            other = Other(scene, name);
        });

        hazard.OnTriggerEnter2D(other);
        hazard.OnTriggerExit2D(other);
        hazard.OnTriggerEnter2D(other);

        Assert.Equal(2 * perEnter, Count(SimpleEvent.HAZARD_HIT));
        // Comparing the full length as well shows that the exit sent nothing and that no other
        // kind of event slipped in.
        Assert.Equal(2 * perEnter, Sent.Count);
    }

    [Theory]
    [InlineData("AutoDestructor", true)]
    [InlineData("autodestructor", false)]
    [InlineData("Rock", false)]
    public void Only_the_object_named_AutoDestructor_removes_blocks_whatever_its_tag(string name, bool removes)
    {
        Block block = null!;
        Collider2D other = null!;
        Host(scene =>
        {
            block = scene.CreateObject("B").AddChild("BlockTrigger").AddComponent<Block>();
            other = Other(scene, name);
            // The tag is right in all rows, so the rows expecting no removal pass only if the name
            // alone decides.
            other.gameObject.tag = "AutoDestructor";
        });

        block.OnTriggerEnter2D(other);
        block.OnTriggerStay2D(other);
        block.OnTriggerExit2D(other);

        Assert.Equal(removes ? 2 : 0, Sent.Count(s => s == "destroy B"));
    }

    [Fact]
    public void The_level_change_block_reports_once_per_second_and_keeps_its_visual_hidden()
    {
        LevelChangeBlock change = null!;
        GameObject visual = null!;
        Collider2D egg = null!;
        var host = Host(scene =>
        {
            var root = scene.CreateObject("LevelChange");
            change = root.AddComponent<LevelChangeBlock>();
            visual = root.AddChild("Visual");
            change.refs.visual = visual;
            change.refs.levelText = visual.AddChild("LevelText").AddComponent<Text>();
            egg = Other(scene, "Rock");
        });
        host.Step();

        change.OnTriggerEnter2D(egg);
        Assert.False(visual.activeSelf);
        Assert.True(change.triggered);
        // The contact at 0.9 s falls inside the one-second wait and must not restart it. At 1.1 s
        // the flag is clear again; had the wait restarted, only 0.2 s of it would have run.
        host.StepSeconds(0.9);
        change.OnTriggerEnter2D(egg);
        Assert.Equal(1, Count(SimpleEvent.LEVEL_COMPLETED_TRIGGERED));

        host.StepSeconds(0.2);
        Assert.False(change.triggered);
        change.OnTriggerEnter2D(egg);
        Assert.Equal(2, Count(SimpleEvent.LEVEL_COMPLETED_TRIGGERED));
        Assert.False(visual.activeSelf);
    }

    [Theory]
    [InlineData(2, "LEVEL 2")]
    [InlineData(12, "LEVEL 12")]
    public void The_level_change_label_reads_LEVEL_and_the_number(int id, string expected)
    {
        var template = GameObject.CreateTemplate("LevelChange");
        var change = template.AddComponent<LevelChangeBlock>();
        change.refs.levelText = template.AddChild("LevelText").AddComponent<Text>();

        // No host is running here, so init has to write the label itself, and levelText must be
        // assigned beforehand.
        change.init(id);

        Assert.Equal(expected, change.refs.levelText.text);
    }
}
