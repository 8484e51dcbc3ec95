/*
 * Checks how SoundBindings.Load turns a JSON list into sound configurations. Each test writes its
 * JSON to a temporary file and passes the path together with Find, which stands in for the clip
 * lookup. Valid lists are compared entry by entry, while faulty ones must raise an
 * AssetDataException that carries the path and a readable fault.
 */
using Downdraft.Platform;
using GameEventSystem;
using Sound;

namespace Downdraft.Tests.Sound;

public class SoundBindingsTests
{
    /// <summary>
    /// Only these two names resolve. A null return is how the loader learns that a clip is unknown,
    /// as the "Boom" row needs.
    /// </summary>
    private static AudioClip? Find(string name) => name is "Hit" or "Star1" ? new AudioClip(name, 0.2f) : null;

    private static string Write(string json)
    {
        // A new GUID in each name keeps tests that run at the same time from overwriting each
        // other's file.
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"bindings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Reads_entries_in_order()
    {
        var configs = SoundBindings.Load(Write("""[{"event":"HAZARD_HIT","clip":"Hit"},{"event":"STAR_AUDIO_TRIGGER_1","clip":"Star1","enabled":false}]"""), Find);
        Assert.Equal([SimpleEvent.HAZARD_HIT, SimpleEvent.STAR_AUDIO_TRIGGER_1], configs.Select(c => c.simpleEvent));
        // The first entry leaves out "enabled" and still loads as true, so that is the default.
        Assert.Equal([true, false], configs.Select(c => c.enabled));
        Assert.Equal("Hit", configs[0].audioClip!.name);
    }

    /// <summary>
    /// Entries are numbered from 1, so a fault in the second object reads "entry 2". The "7" row
    /// matters because .NET enum parsing accepts numeric text; an event has to be given by its
    /// name.
    /// </summary>
    [Theory]
    [InlineData("""[{"event":"HAZARD_HITS","clip":"Hit"}]""", "entry 1: unknown event \"HAZARD_HITS\"")]
    [InlineData("""[{"event":"7","clip":"Hit"}]""", "entry 1: unknown event \"7\"")]
    [InlineData("""[{"event":"HAZARD_HIT","clip":"Hit"},{"event":"GAME_START"}]""", "entry 2 (GAME_START) is enabled but names no clip")]
    [InlineData("""[{"event":"GAME_START","clip":"Boom"}]""", "entry 1 (GAME_START): unknown clip \"Boom\"")]
    [InlineData("""{"event":"GAME_START"}""", "expected a list of bindings")]
    [InlineData("""[{"event":""", "is not valid JSON")]
    [InlineData("""[{"event":"GAME_START","clip":"Hit","enabled":"false"}]""", "entry 1 (GAME_START): \"enabled\" must be true or false, not the text \"false\"")]
    [InlineData("""[{"event":"GAME_START","clip":"Hit","enabled":0}]""", "entry 1 (GAME_START): \"enabled\" must be true or false, not 0")]
    [InlineData("""[{"event":3,"clip":"Hit"}]""", "entry 1: \"event\" must be a text in double quotes, not 3")]
    [InlineData("""[{"event":"GAME_START","clip":{"name":"Hit"}}]""", "entry 1 (GAME_START): \"clip\" must be a text in double quotes, not an object")]
    [InlineData("""[{"event":"GAME_START","clip":"../audio/Hit"}]""", "entry 1 (GAME_START): clip \"../audio/Hit\" is not a sound name")]
    [InlineData("""[{"event":"GAME_START","clip":"Hit","volume":2}]""", "entry 1: unknown field \"volume\"")]
    [InlineData("""[1,2]""", "entry 1 must be an object { \"event\", \"clip\", \"enabled\" }, not 1")]
    public void Faults_name_the_file_and_the_entry(string json, string fault)
    {
        var path = Write(json);
        var e = Assert.Throws<AssetDataException>(() => SoundBindings.Load(path, Find));
        Assert.Equal(path, e.File);
        // The expected text needs only to occur within the fault, so wording around it can change
        // without breaking a row.
        Assert.Contains(fault, e.Fault, StringComparison.Ordinal);
    }

    [Fact]
    public void A_disabled_entry_may_name_no_clip()
    {
        // The missing clip is accepted only because the entry is disabled; the same entry left
        // enabled is a fault in the rows above.
        var configs = SoundBindings.Load(Write("""[{"event":"GAME_START","enabled":false}]"""), Find);
        Assert.Null(Assert.Single(configs).audioClip);
    }
}
