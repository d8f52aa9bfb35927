/*
 * Compares the codepoints that the committed font maps, read by OpenTypeCmap, with the characters
 * in the literals under src/Game and in a list of known texts. Further tests check that the copy
 * beside the program has the same bytes as the committed file, and that raylib turns sample
 * characters into distinct, non-empty images. The last theory pins the literal scanner itself,
 * because a literal it skipped would let a missing glyph go unnoticed.
 */
using System.Text;
using FlyingCar.Desktop;
using Raylib_cs;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// The desktop draws every text with one committed subset font. These checks fail when the game
/// gains a text with a character the subset lacks (then run tools/make-font.sh), or when the
/// font stops loading through raylib. No window is needed.
/// </summary>
public class FontCoverageTests
{
    private static readonly string RepoRoot = RepoFiles.Root;
    private static readonly string CommittedFont = Path.Combine(RepoRoot, "src", "Desktop", "assets", "fonts", Paths.FontFile);
    /// <summary>
    /// Parsed on first use and kept for the other tests, so a font that cannot be parsed fails the
    /// tests that read this set, not the whole class.
    /// </summary>
    private static readonly Lazy<HashSet<int>> Mapped = new(() => OpenTypeCmap.MappedCodepoints(File.ReadAllBytes(CommittedFont)));

    /// <summary>Texts the game is known to show, whether or not their source exists yet.</summary>
    public static TheoryData<string> KnownTexts => new()
    {
        "JavaObject异常",
        "广告类型为空!",
        "广告类型为空！",
        "任务：驾驶飞行汽车穿过城市，飞越大海，摧毁所有敌人。",
        "关卡 10  得分 12345  时间 01:30",
        "“继续”、“返回”……《设置》【暂停】？",
    };

    [Fact]
    public void Every_character_of_the_games_texts_has_a_glyph()
    {
        // The second argument of Range is a count: 0x7F - 0x20 = 95 values, 0x20 to 0x7E.
        // Printable ASCII is thus required even where the sources do not use it.
        var needed = new SortedSet<int>(Enumerable.Range(0x20, 0x7F - 0x20));
        needed.UnionWith(CSharpLiterals.NonAsciiCodepoints(Path.Combine(RepoRoot, "src", "Game"), out _));
        var missing = needed.Where(c => !Mapped.Value.Contains(c)).ToList();
        Assert.True(missing.Count == 0,
            $"{Paths.FontFile} lacks {missing.Count} characters used in src/Game: " +
            string.Concat(missing.Select(c => char.ConvertFromUtf32(c))) + " (run tools/make-font.sh)");
    }

    [Theory]
    [MemberData(nameof(KnownTexts))]
    public void Known_game_texts_are_covered(string text)
    {
        // Walks runes, not chars, so a surrogate pair is looked up as the one codepoint the font
        // maps. The missing characters are joined so that a failure shows them.
        var missing = text.EnumerateRunes().Where(r => !Mapped.Value.Contains(r.Value)).Select(r => r.ToString());
        Assert.Equal("", string.Concat(missing));
    }

    [Fact]
    public void The_program_finds_the_font_beside_itself()
    {
        Assert.True(File.Exists(Paths.Font), $"{Paths.Font} is not copied to the build output");
        Assert.Equal(File.ReadAllBytes(CommittedFont), File.ReadAllBytes(Paths.Font));
    }

    [Fact]
    public unsafe void Raylib_rasterises_the_font_without_a_window()
    {
        byte[] data = File.ReadAllBytes(CommittedFont);
        // The sample characters must differ from one another: a repeated one would give two equal
        // images and fail the distinct count below.
        int[] codepoints = "Ag?异常广告空！".EnumerateRunes().Select(r => r.Value).ToArray();
        GlyphInfo* glyphs;
        // The pins need to last only for the call. The glyph array comes back in native memory, so
        // it stays usable afterwards and must be freed by hand.
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, 32, cps, codepoints.Length, FontType.Default);
        // Checked before the try, so the finally block never unloads a null pointer.
        Assert.True(glyphs != null, "raylib could not read the font");
        try
        {
            var images = new List<byte[]>();
            for (int i = 0; i < codepoints.Length; i++)
            {
                GlyphInfo g = glyphs[i];
                Assert.Equal(codepoints[i], g.Value);
                Assert.True(g.Image.Width > 0 && g.Image.Height > 0 && g.AdvanceX > 0,
                    $"'{char.ConvertFromUtf32(codepoints[i])}' came out empty");
                // Copied at one byte per pixel into managed memory, so that the images can be
                // compared as text below.
                images.Add(new ReadOnlySpan<byte>(g.Image.Data, g.Image.Width * g.Image.Height).ToArray());
            }
            // A font raylib only half understands draws every character as the same box.
            Assert.Equal(images.Count, images.Select(Convert.ToBase64String).Distinct().Count());
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    [Theory]
    [InlineData("var s = \"异常\";", "异常")]
    [InlineData("// 注释 \"不算\"\nvar s = \"算\";", "算")]
    [InlineData("/* 块注释 \"不\" */ x = '字';", "字")]
    [InlineData("x = @\"路径\\\"\"引号\"; y = \"尾\";", "路径引号尾")]
    [InlineData("x = $\"得分 {score} 分\";", "得分分")]
    [InlineData("x = $@\"{a}甲\"; y = @$\"乙{b}\";", "甲乙")]
    [InlineData("x = \"\\\"转义\\\" 后\"; // 尾注释", "转义后")]
    [InlineData("x = \"\"\"\n  原始 \"引号\" 文本\n  \"\"\";", "原始引号文本")]
    [InlineData("x = \"a//b\"; y = \"c/*d\"; z = \"中\";", "中")]
    [InlineData("char c = '\\''; var s = \"好\";", "好")]
    public void Literal_scanner_reads_only_literals(string source, string expected)
    {
        // Drops ASCII from what was found, spaces included: the text "得分 {score} 分" is expected as
        // 得分分. Whether the scanner also returns the ASCII inside the braces is therefore not
        // checked here.
        string found = string.Concat(CSharpLiterals.Extract(source).SelectMany(l => l.EnumerateRunes())
            .Where(r => r.Value > 0x7E).Select(r => r.ToString()));
        Assert.Equal(expected, found);
    }
}
