/*
 * Runs the system's mount and umount programs to give a test a disk that fills quickly and can
 * turn read-only. TryMount is the way in and gives null off Linux, without root or when mounting
 * fails, so a caller must be ready to go without the disk.
 */
using System.Diagnostics;
using Xunit;

namespace FlyingCar.Tests;

/// <summary>A 64 KiB tmpfs mounted for one test (root only), unmounted on dispose.</summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string folder) => Folder = folder;

    public string Folder { get; }

    public static SmallDisk? TryMount(string folder)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return null;
        Directory.CreateDirectory(folder);
        return Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder) ? new SmallDisk(folder) : null;
    }

    public void Remount(bool readOnly) =>
        Assert.True(Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Folder), "could not remount the test disk");

    public void Dispose() => Run("umount", Folder);

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in args)
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            // Standard error is drained before the wait: a child blocked on a full pipe would
            // never exit, and WaitForExit would hang.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
