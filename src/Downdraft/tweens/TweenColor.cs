using Downdraft.Platform;
using Downdraft.Score;
using GameEventSystem;

namespace Downdraft.Tweens;

/// <summary>Gives the background the current level's colour: at once when the scene is set up, with a fade at each level boundary.</summary>
public sealed class TweenColor : Component
{
    public References refs = new();

    /// <summary>Fades to the current level's colour over a second; the egg has reached a level-change block.</summary>
    public void setColor() => fadeTo(1f);

    public void SetStartColor() => fadeTo(0.01f);

    /// <summary>The colour as 8 bits a channel hold it: each channel limited to 0..1 and cut down to a step of 1/255.</summary>
    public static RgbaColor ToEightBit(RgbaColor c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    private SimpleEventBindings busHandlers() => new(
        (SimpleEvent.LEVEL_COMPLETED_TRIGGERED, setColor),
        (SimpleEvent.GAME_INITIALIZED, SetStartColor));

    protected override void OnEnable() => busHandlers().Connect();

    protected override void OnDisable() => busHandlers().Disconnect();

    // Started and let go: a later event starts another fade, which takes over from where this one is.
    private void fadeTo(float seconds)
    {
        var level = refs.progression.refs.levels[refs.progression.currentLevel];
        Engine.Tweens.ColorTo(refs.bgSprite, ToEightBit(level.backgroundColor), seconds);
    }

    private static float Channel(float value) => (int)(Math.Clamp(value, 0f, 1f) * 255f) / 255f;

    public sealed class References
    {
        /// <summary>The background sprite; its material's colour is animated.</summary>
        public SpriteRenderer bgSprite = null!;
        public Progression progression = null!;
    }
}
