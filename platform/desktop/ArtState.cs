namespace TreatmentRoom.Desktop;

/// <summary>Where one rasterisation of an SVG is: asked of the raster thread, on the GPU, or skipped as no longer wanted.</summary>
public enum ArtState { Queued, Ready, Dropped }
