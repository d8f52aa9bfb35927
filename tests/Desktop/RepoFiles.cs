/*
 * Locates the checkout by walking up from the test binaries to the nearest folder holding
 * FlyingCar.sln, and builds paths below it.
 */
namespace FlyingCar.Tests.Desktop;

/// <summary>Files of the checkout the tests run from.</summary>
internal static class RepoFiles
{
    public static string Root { get; } = FindRoot();

    /// <summary>
    /// System.IO.Path is spelled out because this method's name hides it.
    /// </summary>
    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "FlyingCar.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("FlyingCar.sln not found above " + AppContext.BaseDirectory);
    }
}
