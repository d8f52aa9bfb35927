using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// Saves what has been drawn so far this frame. Call just before EndDrawing.
/// (raylib's TakeScreenshot drops the folder and writes into the working directory.)
/// </summary>
internal static class Screenshot
{
    /// <summary>Writes the picture; false with the reason when it cannot (play goes on either way).</summary>
    public static bool Save(string path, out string? problem)
    {
        problem = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e is PathTooLongException ? "the path is too long" : FlyingCar.Engine.EngineLog.OneLine(e.Message);
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
            problem = "the file could not be written";
        return ok;
    }

    /// <summary>A fresh file name in the data folder for the screenshot key.</summary>
    public static string NextPath(string dataFolder) =>
        Path.Combine(Folder(dataFolder), $"flyingcar-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, "screenshots");

    /// <summary>
    /// raylib takes a picture of its own on F12 ("screenshotNNN.png", numbered from 0 each run, in the working
    /// directory). The program runs with the screenshots folder as its working directory, and this moves that
    /// picture to a name of the game's, so one key press leaves one file and a later run overwrites nothing.
    /// </summary>
    public static bool AdoptRaylibCapture(string dataFolder, int pressNumber)
    {
        string folder = Folder(dataFolder);
        string own = Path.Combine(folder, $"screenshot{pressNumber:000}.png");
        if (!File.Exists(own))
            return false;
        string target = NextPath(dataFolder);
        File.Move(own, target, overwrite: false);
        Console.WriteLine($"FlyingCar: screenshot saved to {target}");
        return true;
    }
}
