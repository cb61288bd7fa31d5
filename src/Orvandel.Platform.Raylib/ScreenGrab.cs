using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>Writes the picture drawn so far this frame to a PNG file.</summary>
internal static class ScreenGrab
{
    public static void Save(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Everything queued must reach the picture before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (written) Log.Info($"Screenshot written to {path}.");
            else Log.Error($"Could not write the screenshot to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot to {path}: {e.Message}");
        }
    }
}
