/*
 * Checks the JSON that ObjectDump.ToJson writes for a scene object, from a particle system built
 * by hand to the whole of a running round. Two of the tests share RoundWithEffects, which starts
 * the seeded game scene, taps to begin and sends the perk event, so that effects are live when the
 * objects are dumped. Walk flattens each root's tree for the full sweep. The path test collects
 * names from the documents with the two regexes and looks each one up in that same round.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;
using Downdraft.Tests.Content;
using Downdraft.Tests.Scenes;

namespace Downdraft.Tests.Desktop;

[Collection("Static")]
public partial class ObjectDumpTests : StaticTest
{
    [Fact]
    public void A_playing_particle_system_is_dumped_with_its_count_and_without_its_buffer()
    {
        var run = new SessionFixture(scene =>
        {
            var fx = scene.CreateObject("Sparks").AddComponent<ParticleSystem>();
            fx.duration = 0f;
            // The burst asks for five particles at time 0 and the limit is five too, which is
            // where the 5 asserted below comes from.
            fx.bursts = [new ParticleBurst(0f, 5)];
            fx.maxParticles = 5;
        });
        run.Session.Tick();
        run.Session.Tick();

        using var json = JsonDocument.Parse(ObjectDump.ToJson(run.Engine.Scenes.activeScene!.Find("Sparks")!));

        var system = json.RootElement.GetProperty("components")[0];
        Assert.Equal("ParticleSystem", system.GetProperty("type").GetString());
        Assert.Equal(5, system.GetProperty("particleCount").GetInt32());
        Assert.False(system.TryGetProperty("particles", out _));
    }

    /// <summary>Every object of the game scene in a round, the egg's effects playing, dumps to one valid JSON line.</summary>
    [Fact]
    public void Every_object_of_a_running_round_dumps()
    {
        var run = RoundWithEffects();
        var dumped = 0;
        foreach (var root in run.Scene.Roots)
        {
            foreach (var go in Walk(root))
            {
                var line = ObjectDump.ToJson(go);
                // Tests that run the executable read a dump with a single NextLine, so a line
                // break inside it would cut the JSON short.
                Assert.DoesNotContain('\n', line);
                using var json = JsonDocument.Parse(line);
                Assert.Equal(go.Path, json.RootElement.GetProperty("path").GetString());
                dumped++;
            }
        }

        // Keeps the loop from passing on an empty or half-built scene, where it would check little
        // or nothing.
        Assert.True(dumped > 100, $"only {dumped} objects in the scene");
    }

    [Fact]
    public void Every_object_path_the_readme_and_the_screenshot_scripts_show_is_in_the_game_scene()
    {
        var files = Directory.GetFiles(RepositoryFiles.Path("docs", "screenshots", "scripts"), "*.txt").Prepend(RepositoryFiles.Path("README.md"));
        var paths = new List<(string Path, string File)>();
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            // Both patterns hold the path in group 1, so their matches can share one projection.
            // The file name goes along for the failure message.
            paths.AddRange(DumpLine().Matches(text).Concat(QuotedPath().Matches(text)).Select(m => (m.Groups[1].Value, Path.GetFileName(file))));
        }

        Assert.Contains(paths, p => p.File == "README.md");
        var run = RoundWithEffects();
        foreach (var (path, file) in paths.Distinct())
        {
            // As the dump command does, objects kept across loads (the menus) are looked for too.
            var go = run.Scene.Find(path) ?? run.Engine.Scenes.Persistent.Find(path);
            Assert.True(go is not null, $"{file} shows '{path}', which is not in the game scene");
            // Parsing is itself the check: Parse throws if the dump is not valid JSON.
            using var json = JsonDocument.Parse(ObjectDump.ToJson(go));
        }
    }

    private static GameRun RoundWithEffects()
    {
        var run = new GameRun(seed: 1).StartGameScene();
        run.Host.Step(2);
        run.Tap();

        // The perk's sparkles stream while it runs; a hit adds the shell dust.
        GameEventSystem.EventManager.Send(GameEventSystem.SimpleEvent.SKILLPERK_ACTIVATED);
        run.Host.StepSeconds(0.5);
        return run;
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        // ToList takes a copy, so a change to the children between two yields cannot upset the
        // loop.
        foreach (var child in go.Children.ToList())
        {
            foreach (var below in Walk(child))
            {
                yield return below;
            }
        }
    }

    /// <summary>
    /// Multiline makes ^ and $ match at each line, and \s* also takes the \r of a Windows line end.
    /// </summary>
    [GeneratedRegex(@"^dump (\S+)\s*$", RegexOptions.Multiline)]
    private static partial Regex DumpLine();

    [GeneratedRegex(@"`(Canvas/[^`\s]+)`")]
    private static partial Regex QuotedPath();
}
