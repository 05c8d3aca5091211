using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>One rasterisation of an SVG at one size bucket. Shared with the raster thread, which only reads it.</summary>
internal sealed class ArtTexture(string art, int width, int height)
{
    public string Art { get; } = art;
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Frame in which the renderer last asked for this size; the raster thread skips sizes no longer wanted.</summary>
    public volatile int LastWanted;

    public ArtState State;
    public Texture2D Texture;
}

/// <summary>Where one rasterisation of an SVG is: asked of the raster thread, on the GPU, or skipped as no longer wanted.</summary>
internal enum ArtState { Queued, Ready, Dropped }
