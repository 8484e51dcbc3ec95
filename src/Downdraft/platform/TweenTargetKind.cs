namespace Downdraft.Platform;

/// <summary>What a tween writes to. Shortcut kinds write straight to the target, so they need no closure.</summary>
internal enum TweenTargetKind
{
    /// <summary>A caller's getter and setter.</summary>
    Accessors,

    /// <summary>The tween's own value, read back through <see cref="Tween.Value"/> or the update callback.</summary>
    OwnValue,

    LocalScale,
    RotationZ,
    ImageAlpha,
    TextMaterialAlpha,
    SpriteColor,
}
