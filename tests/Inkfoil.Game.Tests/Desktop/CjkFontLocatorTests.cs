/*
 * Checks how the desktop build finds a font with Chinese glyphs and cuts one face out of a font
 * collection. The bundled-folder test works on a real temporary folder, while the search tests
 * hand Find a fake file check and a canned fontconfig answer, so the fonts installed on the
 * machine don't affect them. The extraction tests read the installed WenQuanYi collection when it
 * exists and otherwise the small one BuildCollection assembles byte by byte. They compare table
 * directories before and after, then the bytes those directories point to.
 */
using Inkfoil.Desktop;

namespace Inkfoil.Game.Tests.Desktop;

public class CjkFontLocatorTests
{
    /// <summary>
    /// The rows pin choice by extension and name: b-font.ttc is written before a-font.ttf, yet
    /// a-font.ttf wins, and notes.txt is passed over. An empty list leaves an existing but empty
    /// folder, which gives null.
    /// </summary>
    [Theory]
    [InlineData("notes.txt;b-font.ttc;a-font.ttf", "a-font.ttf")]
    [InlineData("readme.txt", null)]
    [InlineData("", null)]
    public void AReleasesOwnFontFolder_GivesItsFirstFontFile(string files, string? expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkfoil-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The content is just "x", so a pick can rest on file names but not on valid font
            // data.
            foreach (var f in files.Split(';', StringSplitOptions.RemoveEmptyEntries)) File.WriteAllText(Path.Combine(dir, f), "x");
            var found = CjkFontLocator.FindBundled(dir);
            Assert.Equal(expected, found == null ? null : Path.GetFileName(found));
        }
        finally { Directory.Delete(dir, true); }
        Assert.Null(CjkFontLocator.FindBundled(dir)); // no folder at all
    }

    /// <summary>
    /// Serves both as a known path in the search rows and as the real file the extraction test
    /// reads if it is installed.
    /// </summary>
    private const string Wqy = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>
    /// The fontconfig answer is a path, a newline, then languages parted by "|". The .pcf row
    /// exists and covers zh-cn but still loses to the Droid path, so coverage alone is not enough.
    /// With a null answer and two known paths present, Noto comes before Droid.
    /// </summary>
    [Theory]
    // fontconfig answer, files that exist, expected pick
    [InlineData("/fc/noto.ttc\nen|zh-cn|ja", "/fc/noto.ttc", "/fc/noto.ttc")]
    [InlineData("/fc/dejavu.ttf\nen|fr|de", "/fc/dejavu.ttf;" + Wqy, Wqy)]                 // no Chinese: ignored
    [InlineData("/fc/missing.ttc\nzh-cn", Wqy, Wqy)]                                        // file gone: next
    [InlineData("/fc/noto.pcf\nzh-cn", "/fc/noto.pcf;/usr/share/fonts/truetype/droid/DroidSansFallback.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf")]
    [InlineData(null, "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc;/usr/share/fonts/truetype/droid/DroidSansFallback.ttf", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")]
    [InlineData(null, "", null)]
    public void Linux_prefers_a_fontconfig_answer_that_covers_Chinese_then_the_known_paths(string? fc, string existing, string? expected)
    {
        var files = existing.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var found = CjkFontLocator.Find("Linux", files.Contains, () => fc);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Windows_and_mac_look_in_their_font_folders()
    {
        // Expected and probed paths both go through the host's separator, which is why the probe
        // matches just the file name and the expectation uses Path.Combine: on Linux the result
        // mixes "\" and "/".
        var win = CjkFontLocator.Find("Windows", p => p.EndsWith("simhei.ttf", StringComparison.Ordinal), null, @"D:\Win");
        Assert.Equal(Path.Combine(@"D:\Win", "Fonts", "simhei.ttf"), win);
        var mac = CjkFontLocator.Find("macOS", p => p == "/System/Library/Fonts/PingFang.ttc", null);
        Assert.Equal("/System/Library/Fonts/PingFang.ttc", mac);
    }

    [Fact]
    public void Extracting_a_face_makes_a_standalone_font_with_every_table_intact()
    {
        // Skipped in effect on machines without the Debian font package fonts-wqy-microhei; asserts on a built collection instead.
        byte[] ttc = File.Exists(Wqy) ? File.ReadAllBytes(Wqy) : BuildCollection();
        Assert.True(CjkFontLocator.IsCollection(ttc));
        var font = CjkFontLocator.ExtractFace(ttc, 0);
        Assert.False(CjkFontLocator.IsCollection(font));
        var tables = CjkFontLocator.Tables(font);
        Assert.Contains(tables, t => t.tag == "cmap");
        // The first face's offset sits at byte 12, after the tag, version and face count, four
        // bytes apiece. In the built collection it is 16.
        int faceOffset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12));
        var original = CjkFontLocator.Tables(ttc.AsSpan(faceOffset));
        // Comparing the sequences also fixes the table order, which the loop below needs because
        // it pairs tables by index.
        Assert.Equal(original.Select(t => (t.tag, t.length)), tables.Select(t => (t.tag, t.length)));
        for (int i = 0; i < tables.Count; i++)
        {
            // Tables must start on four-byte boundaries. The built cmap is 5 bytes long, so head
            // could not follow it directly without padding.
            Assert.Equal(0, tables[i].offset % 4);
            // Table bytes are copied unchanged (original offsets are absolute in the collection).
            Assert.True(ttc.AsSpan(original[i].offset, original[i].length).SequenceEqual(font.AsSpan(tables[i].offset, tables[i].length)));
        }
    }

    [Fact]
    public void Bad_collections_are_refused_with_a_clear_error()
    {
        // Three different failures: face 5 of a one-face collection, a directory cut short, and
        // data without the "ttcf" tag. The first table record spans bytes 28 to 43, so cutting at
        // 40 loses its length field.
        var ttc = BuildCollection();
        Assert.Throws<ArgumentOutOfRangeException>(() => CjkFontLocator.ExtractFace(ttc, 5));
        var truncated = ttc[..40];
        Assert.Throws<InvalidDataException>(() => CjkFontLocator.ExtractFace(truncated, 0));
        Assert.Throws<InvalidDataException>(() => CjkFontLocator.ExtractFace(new byte[64], 0));
    }

    // A one-face collection with two odd-length tables.
    private static byte[] BuildCollection()
    {
        var b = new List<byte>();
        void U32(uint v) { b.Add((byte)(v >> 24)); b.Add((byte)(v >> 16)); b.Add((byte)(v >> 8)); b.Add((byte)v); }
        void U16(int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
        b.AddRange("ttcf"u8.ToArray()); U32(0x00010000); U32(1); U32(16);
        U32(0x00010000); U16(2); U16(32); U16(1); U16(0);
        // Collection header 16, face header 12 and two 16-byte records put the data at 60. The
        // cmap takes 60 to 64, three zero bytes pad it, and head starts at 68.
        int dataStart = 16 + 12 + 32;
        b.AddRange("cmap"u8.ToArray()); U32(0); U32((uint)dataStart); U32(5);
        b.AddRange("head"u8.ToArray()); U32(0); U32((uint)dataStart + 8); U32(3);
        b.AddRange(new byte[] { 1, 2, 3, 4, 5, 0, 0, 0, 9, 8, 7, 0 });
        return b.ToArray();
    }
}
