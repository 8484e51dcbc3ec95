using System.Numerics;

namespace Downdraft.Platform;

/// <summary>An orthographic camera; with the default set-up a world unit is one screen pixel.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units; 0 means half the screen height.</summary>
    public float orthographicSize { get; set; }

    public RgbaColor backgroundColor { get; set; } = RgbaColor.Black;

    public float HalfHeight => orthographicSize > 0f ? orthographicSize : Engine.Screen.height / 2f;

    protected override void Awake()
    {
        var s = Engine.Screen;
        if (transform.localPosition == Vector3.Zero)
        {
            transform.localPosition = new Vector3(s.width / 2f, s.height / 2f, -10f);
        }
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Engine.Screen;
        var unitsPerPixel = HalfHeight * 2f / s.height;
        var p = transform.position;
        return new Vector3(p.X + ((screen.X - (s.width / 2f)) * unitsPerPixel), p.Y + ((screen.Y - (s.height / 2f)) * unitsPerPixel), screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Engine.Screen;
        var pixelsPerUnit = s.height / (HalfHeight * 2f);
        var p = transform.position;
        return new Vector3(((world.X - p.X) * pixelsPerUnit) + (s.width / 2f), ((world.Y - p.Y) * pixelsPerUnit) + (s.height / 2f), world.Z);
    }
}
