namespace Downdraft.Desktop.Rendering;

/// <summary>
/// A finished raster: <see cref="Pixels"/> holds (Width + 2) by (Height + 2) premultiplied RGBA
/// pixels, the picture inside a border that repeats its edge; null when the picture could not be
/// made. <see cref="OwnSize"/> is set for a bitmap picture, which has one size whatever was asked;
/// <see cref="Opaque"/> when every pixel is fully opaque.
/// </summary>
public sealed record Raster(string Name, int Width, int Height, int Generation, byte[]? Pixels, bool OwnSize, bool Opaque = false);
