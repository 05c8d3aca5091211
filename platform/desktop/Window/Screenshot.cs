using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>Saves what has been drawn so far in this frame as a PNG at an exact path.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Call between BeginDrawing and EndDrawing, after drawing. (raylib's TakeScreenshot drops the
    /// directory part of the path, so the image is read and exported here instead.)
    /// </summary>
    public static bool Save(string path, DebugLog log)
    {
        var full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot write the screenshot {full}: {ex.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) log.Info($"Screenshot saved to {full}");
        else log.Error($"Cannot write the screenshot {full}.");
        return ok;
    }
}
