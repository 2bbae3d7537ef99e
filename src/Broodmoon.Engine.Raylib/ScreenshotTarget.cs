namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Whether a screenshot can be written where it was asked for. Checked before the window
/// opens: a check that renders hundreds of frames only to find it cannot keep its picture has
/// wasted the run and, worse, might be read as passing.
/// </summary>
public static class ScreenshotTarget
{
    /// <summary>
    /// Null when a PNG can be written at <paramref name="path"/>; otherwise why not. A missing
    /// folder is made (as the write would make it); nothing else is left behind.
    /// </summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path ({e.Message}).";
        }
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            return $"'{path}' does not end in .png; the screenshot is written as a PNG.";
        if (Directory.Exists(full)) return $"'{path}' is a folder, not a file.";

        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"the folder '{dir}' does not exist and could not be made ({e.Message}).";
        }

        try
        {
            if (File.Exists(full))
            {
                // Opened for reading too: a named pipe opened only for writing waits for a reader
                // forever, while one opened both ways opens at once and shows it cannot seek.
                using var existing = new FileStream(full, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
                if (!existing.CanSeek) return $"'{path}' is not a regular file.";
            }
            else
            {
                // The very file, made and removed again: proves the folder takes new files.
                using var probe = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{path}' cannot be written ({e.Message}).";
        }
        return null;
    }
}
