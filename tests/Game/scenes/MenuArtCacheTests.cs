/*
 * Checks that menu art survives a round trip through its cache file, and that a damaged or
 * outdated file is refused with a reason and then replaced. Encode and TryDecode are tested on
 * bytes in memory, TryRead on a file, and MenuArt.MakeAllInBackground on the whole path of
 * reading, drawing afresh and writing. The art from MenuArt.Current is the reference, compared by
 * AssertSameArt. Tests that touch the disk use their own temporary folder and delete it in a
 * finally block, so a failed assert leaves nothing behind.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game.scenes;

public class MenuArtCacheTests
{
    private static readonly Guid ThisBuild = MenuArtCache.Build;

    /// <summary>
    /// The key sets are compared first, sorted because dictionary order means nothing. That also
    /// catches extra entries in the actual art, which the loops over the expected art would miss,
    /// and makes the lookups by key sure to succeed.
    /// </summary>
    private static void AssertSameArt(MenuArtCache.Art expected, MenuArtCache.Art actual)
    {
        Assert.Equal(expected.Textures.Keys.Order(), actual.Textures.Keys.Order());
        Assert.Equal(expected.Clips.Keys.Order(), actual.Clips.Keys.Order());
        foreach (var (key, t) in expected.Textures)
        {
            var c = actual.Textures[key];
            Assert.Equal((t.Name, t.Width, t.Height, t.Version), (c.Name, c.Width, c.Height, c.Version));
            Assert.True(t.Pixels.AsSpan().SequenceEqual(c.Pixels), $"the pixels of '{key}' differ");
        }
        foreach (var (key, a) in expected.Clips)
        {
            var c = actual.Clips[key];
            Assert.Equal((a.Name, a.SampleRate), (c.Name, c.SampleRate));
            Assert.True(a.Samples.AsSpan().SequenceEqual(c.Samples), $"the samples of '{key}' differ");
        }
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "fc-menuart-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_art_read_back_is_the_art_drawn()
    {
        var fresh = MenuArt.Current();
        var back = MenuArtCache.TryDecode(MenuArtCache.Encode(fresh, ThisBuild), ThisBuild, out string problem);
        Assert.True(back is not null, problem);
        AssertSameArt(fresh, back!);
    }

    // A file spoilt in one way -> the word its problem names.
    public static TheoryData<string, string> Spoilt => new()
    {
        { "empty", "not a menu art file" },
        { "another magic", "not a menu art file" },
        { "another format", "another format" },
        { "another build", "another build" },
        { "cut short", "cut short" },
        { "a payload byte flipped", "checksum" },
        { "a picture size past the end, checksum fixed", "unreadable" },
    };

    /// <summary>
    /// Each case changes one thing in a valid file, so the reported problem can be tied to that
    /// change. The offsets follow the header: magic at 0, format at 4, build at 8, checksum at 28,
    /// then the payload from HeaderSize. A change to that layout must be repeated here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_spoilt_or_stale_file_is_not_used(string how, string expected)
    {
        byte[] file = MenuArtCache.Encode(MenuArt.Current(), ThisBuild);
        switch (how)
        {
            case "empty": file = []; break;
            case "another magic": file[0] ^= 0xff; break;
            case "another format": file[4]++; break;
            case "another build": file[8] ^= 0x01; break;
            case "cut short": file = file[..^1]; break;
            // Counting from the end keeps the flipped byte out of the header, so the checksum is
            // what notices it.
            case "a payload byte flipped": file[^100] ^= 0x10; break;
            default:
                // The first picture's width (after the count and two strings) made huge, with a matching checksum.
                var body = file.AsSpan(MenuArtCache.HeaderSize);
                // Skips the 4-byte count, then two strings, each one length byte followed by that
                // many bytes. With lengths 5 and 7, the position goes from 4 to 10 to 18, where
                // the width begins.
                int at = 4;
                for (int s = 0; s < 2; s++)
                    at += 1 + body[at];
                BitConverter.TryWriteBytes(body[at..], 1 << 28);
                // The body is a view of the file, so the new width is already in the hashed bytes.
                // Without the renewed hash the checksum would refuse the file first and the size
                // check would go untested.
                System.Security.Cryptography.SHA256.HashData(body, file.AsSpan(28, 32));
                break;
        }
        Assert.Null(MenuArtCache.TryDecode(file, ThisBuild, out string problem));
        Assert.Contains(expected, problem);

        // On disk the same: not used, and said why.
        string dir = TempFolder();
        try
        {
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, MenuArtCache.FileName);
            File.WriteAllBytes(path, file);
            Assert.Null(MenuArtCache.TryRead(path, ThisBuild, out string? why));
            Assert.Contains(expected, why);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The three stages build on each other: the file written after the damaged one is what the
    /// second run reads silently, and the third run needs a path that cannot be created.
    /// </summary>
    [Fact]
    public async Task A_spoilt_cache_is_drawn_afresh_and_kept_again_and_an_unwritable_one_only_costs_a_line()
    {
        string dir = TempFolder();
        try
        {
            // Damaged: one line, the art as drawn, and the file written anew, equal to it.
            string path = Path.Combine(dir, "cache", MenuArtCache.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [1, 2, 3]);
            var lines = new List<string>();
            await MenuArt.MakeAllInBackground(path, lines.Add);
            Assert.Single(lines);
            Assert.Contains("not used", lines[0]);
            var kept = MenuArtCache.TryRead(path, ThisBuild, out string? problem);
            Assert.True(kept is not null, problem);
            AssertSameArt(MenuArt.Current(), kept!);

            // Sound: read, nothing said.
            lines.Clear();
            await MenuArt.MakeAllInBackground(path, lines.Add);
            Assert.Empty(lines);

            // Nowhere to write (the cache folder is a file): the art is still made; one line says the file is not kept.
            string blocked = Path.Combine(dir, "blocked");
            // A plain file where the folder should be makes writing fail without relying on access
            // rights.
            File.WriteAllText(blocked, "a file, not a folder");
            lines.Clear();
            await MenuArt.MakeAllInBackground(Path.Combine(blocked, MenuArtCache.FileName), lines.Add);
            Assert.Single(lines);
            Assert.Contains("not kept", lines[0]);
            Assert.NotNull(MenuArt.SplashSprite.Texture);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
