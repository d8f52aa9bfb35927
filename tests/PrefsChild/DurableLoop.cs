using FlyingCar.Engine;

/// <summary>
/// Crash-test helper for DurableFileTests: writes numbered files of a known pattern into a folder with
/// <see cref="DurableFile"/>, one after another as fast as it can, until it is killed. The test then looks at
/// what the kills left: every file under its finished name must be whole.
/// </summary>
internal static class DurableLoop
{
    public const int Length = 200_000;

    /// <summary>The byte at <paramref name="at"/> of file number <paramref name="n"/>.</summary>
    public static byte ByteOf(int n, int at) => (byte)(n * 31 + at * 7);

    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        int n = Directory.GetFiles(folder, "*.fcr").Length;
        var contents = new byte[Length];
        while (true)
        {
            n++;
            for (int i = 0; i < Length; i++)
                contents[i] = ByteOf(n, i);
            string path = Path.Combine(folder, $"{n:D6}-{Environment.ProcessId}.fcr");
            if (DurableFile.TryCreate(path, contents) is { } why)
            {
                Console.Error.WriteLine(why);
                return 1;
            }
        }
    }
}
