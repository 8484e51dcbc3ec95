/*
 * Builds the egg's object tree in the constructor and hands its parts to Rock through refs. Holder
 * carries Rock, and Body below it carries the collider and the visible parts. The shell inside
 * Body carries the spin and the faces, so these turn while the parachute, particles and bonus
 * label do not. The properties give the same objects to other builders, such as FeelRig, which
 * adds the shake to Holder and the near-miss watcher to Body.
 */
using System.Numerics;
using Downdraft.Egg;
using Downdraft.Platform;
using Downdraft.Tweens;

namespace Downdraft.Scenes;

/// <summary>The player's egg: the holder with <see cref="Rock"/>, the "Rock" object with its collider, pictures, parachute and effects.</summary>
internal sealed class EggRig
{
    public const float EggWidth = 180f;
    public const float EggHeight = 230f;

    // The egg's top point sits 8 units below the top of its picture; the parachute's strings meet there.
    private const float EggTop = (EggHeight / 2f) - 8f;

    public EggRig(GameObject canvas, UiBuilder ui)
    {
        Holder = UiBuilder.Rect(canvas, "Player", 0f, 0f, EggWidth, EggHeight);
        Rock = Holder.AddComponent<Rock>();
        Body = UiBuilder.Rect(Holder, "Rock", 0f, 0f, EggWidth, EggHeight);
        // The circle is 152 units across, inside the 180 by 230 picture, so the shell's outer rim
        // lies beyond it. FeelRig fetches this collider from Body, so it must stay on that object.
        var collider = Body.AddComponent(new CircleCollider2D { radius = 76f });
        collider.layer = Layers.Egg;

        // EggTop comes to 230 / 2 - 8 = 107. The parachute is made before the shell so that it is
        // drawn behind the egg.
        var chute = ui.Image(Body, "Parachute", "parachute", 0f, EggTop, 420f, 380f);
        // The strings meet 4 units above the bottom of the picture; the canopy grows from there.
        chute.rectTransform!.pivot = new Vector2(0.5f, 4f / 380f);
        Chute = chute.gameObject.AddComponent<TweenParachuteScale>();

        var shell = ui.Image(Body, "Shell", "egg", 0f, 0f, EggWidth, EggHeight);
        Spin = shell.gameObject.AddComponent<TweenAutoRotate>();
        Spin.duration = 3.2f;
        Spin.ease = Ease.Linear;
        Spin.loop = LoopType.Restart;
        Spin.forward = true;
        // The egg starts out hanging: the spin is paused, and of the three faces only FaceHang is
        // active.
        Spin.pausedOnStart = true;
        FaceFall = ui.Image(shell.gameObject, "FaceFall", "face_fall", 0f, 0f, EggWidth, EggHeight, active: false).gameObject;
        FaceHang = ui.Image(shell.gameObject, "FaceHang", "face_hang", 0f, 0f, EggWidth, EggHeight).gameObject;
        FaceDead = ui.Image(shell.gameObject, "FaceDead", "face_dead", 0f, 0f, EggWidth, EggHeight, active: false).gameObject;

        HitParticles = Effects.Hit(Body, ui).gameObject;
        PerkParticles = Effects.Perk(Body, ui).gameObject;

        var bonus = UiBuilder.Label(Body, "BonusLabel", "+10", 0f, 200f, 72f, 400f, active: false);
        bonus.color = Palette.Gold;
        var pop = bonus.gameObject.AddComponent<TweenTextAppear>();
        pop.fromScale = 0.4f;
        pop.toScale = 1.15f;
        pop.duration = 1.2f;
        // OutBack overshoots its target, so the label swells past 1.15 before it settles there.
        pop.ease = Ease.OutBack;
        pop.hasFadeOut = true;
        pop.text = bonus;
        BonusLabel = bonus.gameObject;

        // The assignments below fill the object Rock already holds, so refs has to stay a
        // reference type; a struct would be copied here and Rock would see none of them.
        var refs = Rock.refs;
        refs.tweenRotate = Spin;
        refs.tweenChute = Chute;
        refs.face_Fall = FaceFall;
        refs.face_Hang = FaceHang;
        refs.face_Dead = FaceDead;
        refs.parachute = chute.gameObject;
        refs.rockImage = shell;
        refs.defaultEggImage = ui.Sprite("egg");
        refs.goldenEggImage = ui.Sprite("egg_golden");
        // The order runs from the whole egg through the rising crack numbers; the first entry is
        // the same picture as defaultEggImage.
        refs.rockStates = [ui.Sprite("egg"), ui.Sprite("egg_crack1"), ui.Sprite("egg_crack2"), ui.Sprite("egg_crack3")];
        refs.particlesHolder = Body;
        refs.hitParticles = HitParticles;
        refs.perkParticles = PerkParticles;
        refs.bonusLabel = BonusLabel;
    }

    public GameObject Holder { get; }

    public Rock Rock { get; }

    /// <summary>The object named "Rock" that hazards and stars recognise.</summary>
    public GameObject Body { get; }

    public TweenParachuteScale Chute { get; }

    public TweenAutoRotate Spin { get; }

    public GameObject FaceFall { get; }

    public GameObject FaceHang { get; }

    public GameObject FaceDead { get; }

    public GameObject HitParticles { get; }

    public GameObject PerkParticles { get; }

    public GameObject BonusLabel { get; }
}
