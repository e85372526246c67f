using Raylib_cs;

namespace Flagfall.Engine.Desktop;

/// <summary>Writes what the window shows of the view to a PNG file.</summary>
internal static class ScreenCapture
{
    /// <summary>Reads the frame drawn so far (call after the batch is flushed, before the buffers swap), crops it to
    /// <paramref name="view"/> and writes it as PNG to exactly <paramref name="path"/>; returns an error message or none.</summary>
    public static unsafe string? WriteView(ViewRect view, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"screenshot path is not valid: {path}";
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (view.X != 0 || view.Y != 0 || view.Width != image.Width || view.Height != image.Height)
                Raylib.ImageCrop(&image, new Rectangle(view.X, view.Y, view.Width, view.Height));
            var size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0) return $"could not encode the screenshot for {full}";
            try
            {
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not write the screenshot to {full}: {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
