using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// Saves what has been drawn so far this frame. Call just before EndDrawing.
/// (raylib's TakeScreenshot drops the folder and writes into the working directory.)
/// </summary>
internal static class Screenshot
{
    public static bool Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }

    /// <summary>A fresh file name in the data folder for the screenshot key.</summary>
    public static string NextPath(string dataFolder) =>
        Path.Combine(dataFolder, "screenshots", $"flyingcar-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
