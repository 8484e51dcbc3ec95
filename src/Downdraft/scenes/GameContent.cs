using Downdraft.Level;
using Downdraft.Platform;
using Sound;

namespace Downdraft.Scenes;

/// <summary>Everything authored that the scenes are composed from, loaded and checked before the window opens.</summary>
public sealed class GameContent
{
    public const string SoundBindingsFile = "sound/bindings.json";
    public const string SplashClip = "splash";

    private GameContent(AssetCatalog assets, SoundConfig[] sounds, LevelContent levels, GameObject highScoreLine, GameObject starBurst, GameObject perkStarBurst)
    {
        StarBurst = starBurst;
        PerkStarBurst = perkStarBurst;
        Assets = assets;
        Sounds = sounds;
        Levels = levels;
        HighScoreLine = highScoreLine;
    }

    public LevelContent Levels { get; }

    /// <summary>The marker of the stored best depth, scrolled with the shaft.</summary>
    public GameObject HighScoreLine { get; }

    /// <summary>The burst of a star collected in the shaft; the particle pool keeps a few ready.</summary>
    public GameObject StarBurst { get; }

    /// <summary>The burst of a star lighting up in the perk row; made once, so every round's pool entries are the same.</summary>
    public GameObject PerkStarBurst { get; }

    /// <summary>
    /// The pictures the scenes are composed with, checked when the content loads so that a
    /// missing one stops the start before the window opens, not when the game scene is built.
    /// </summary>
    public static readonly string[] ScenePictures =
    [
        "background", "banner", "bar_back", "bar_fill", "button", "cloud", "egg", "egg_crack1", "egg_crack2", "egg_crack3",
        "egg_golden", "face_dead", "face_fall", "face_hang", "heart", "heart_empty", "hs_line", "icon_best",
        "icon_level", "overlay_side", "panel", "parachute", "particle_dot", "particle_shard", "perk_bg",
        "perk_slot", "perk_star_lit", "speed_line", "star_burst", "tutorial_hand", "focus_ring", "icon_sound_off",
    ];

    public AssetCatalog Assets { get; }

    public SoundConfig[] Sounds { get; }

    /// <summary>The splash clip's length in seconds; the host sets it from the decoder (0 when the clip is missing or broken).</summary>
    public float SplashClipLength { get; set; }

    /// <summary>Loads and checks the authored data; a fault throws <see cref="AssetDataException"/> naming the file.</summary>
    public static GameContent Load(string assetsRoot)
    {
        // The files are checked on the other cores while the levels load, which needs only their names.
        var assets = AssetCatalog.OpenChecking(assetsRoot);
        foreach (var picture in ScenePictures)
        {
            assets.Sprite(picture, "the game's scenes");
        }

        var sounds = SoundBindings.Load(assets.PathOf(SoundBindingsFile), name => assets.HasClip(name) ? assets.Clip(name) : null);
        var ui = new UiBuilder(assets);
        Sprite? Find(string name) => assets.HasSprite(name) ? assets.Sprite(name) : null;
        var starBurst = Effects.StarBurstTemplate(ui, "StarBurst");
        var levels = LevelContent.Load(assets.PathOf("levels"), Find, starBurst);
        assets.WaitForChecks();
        return new GameContent(assets, sounds, levels, HighScoreLineTemplate(ui), starBurst, Effects.StarBurstTemplate(ui, "PerkStarBurst"));
    }

    private static GameObject HighScoreLineTemplate(UiBuilder ui)
    {
        var line = GameObject.CreateTemplate("HighScoreLine");

        // The line keeps its template's place until the round puts it at the stored best depth:
        // two screens down it stays out of sight behind the menu instead of crossing the egg.
        line.transform.localPosition = new System.Numerics.Vector3(0f, -2f * Canvas.ReferenceHeight, 0f);
        var rect = line.AddComponent<RectTransform>();
        rect.width = Canvas.ReferenceWidth;
        rect.height = 24f;
        line.AddComponent<Image>().sprite = ui.Sprite("hs_line");
        var label = line.AddChild("Label");
        label.transform.localPosition = new System.Numerics.Vector3(-250f, 40f, 0f);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.width = 300f;
        labelRect.height = 60f;
        var text = label.AddComponent<Text>();
        text.text = "BEST";
        text.fontSize = 44f;
        text.color = Palette.Gold;
        text.outline = Palette.Ink;
        text.outlineWidth = 4f;
        return line;
    }
}
