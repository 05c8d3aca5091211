namespace TreatmentRoom.Desktop;

/// <summary>What the raster thread hands back: RGBA pixels in raylib-owned memory, or why there are none.</summary>
internal readonly record struct RasterResult(ArtTexture Target, nint Pixels, string? Error, bool Skipped);
