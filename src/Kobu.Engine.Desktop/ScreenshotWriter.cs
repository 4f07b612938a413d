/*
 * Flushes the pending draws, reads the window's pixels back into an image and exports it, creating
 * the folder on the way; path and file-system failures end as a logged error and a false result.
 */
namespace Kobu.Engine.Desktop;

using Kobu.Engine.Diagnostics;
using Raylib_cs;

/// <summary>Writes what the window shows to a PNG file; called after the frame is drawn and before it is presented.</summary>
internal static class ScreenshotWriter
{
    public static bool Write(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            // Raylib queues draws in a batch, and what is still queued would be missing from the
            // read-back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, full))
                {
                    Debug.LogError($"The screenshot could not be written to {full}.");
                    return false;
                }
            }
            finally
            {
                // The image holds native memory, so it is freed on the failed export's return too.
                Raylib.UnloadImage(image);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"The screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }
}
