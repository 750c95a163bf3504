using System.Buffers.Binary;
using System.Diagnostics;

namespace Inkfoil.Desktop;

/// <summary>
/// Finds a system font that has both Chinese and Latin glyphs and reads it as a standalone TrueType file
/// (face 0 of a collection), since Raylib silently falls back to its default font for .ttc files.
/// </summary>
public static class CjkFontLocator
{
    /// <summary>Package that provides the preferred font on Debian and Ubuntu.</summary>
    public const string DebianPackage = "fonts-wqy-microhei";

    /// <summary>Known locations in order of preference for a platform.</summary>
    public static IReadOnlyList<string> CandidatePaths(string platform, string? windowsDir = null)
    {
        switch (platform)
        {
            case "Windows":
                var fonts = Path.Combine(windowsDir ?? @"C:\Windows", "Fonts");
                return new[] { "msyh.ttc", "msyh.ttf", "simhei.ttf", "simsun.ttc", "Deng.ttf" }.Select(f => Path.Combine(fonts, f)).ToArray();
            case "macOS":
                return new[]
                {
                    "/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/STHeiti Medium.ttc", "/System/Library/Fonts/STHeiti Light.ttc",
                    "/Library/Fonts/Arial Unicode.ttf", "/System/Library/Fonts/Hiragino Sans GB.ttc",
                };
            default:
                return new[]
                {
                    "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
                    "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
                    "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
                    "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
                    "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
                    "/usr/share/fonts/truetype/arphic/uming.ttc",
                    "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
                    "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
                };
        }
    }

    /// <summary>
    /// Picks the first usable font: fontconfig's answer when it says the font covers Simplified Chinese,
    /// then the known paths. Null when none exists.
    /// </summary>
    public static string? Find(string platform, Func<string, bool> fileExists, Func<string?>? fontconfig, string? windowsDir = null)
    {
        var fc = fontconfig?.Invoke();
        if (fc != null)
        {
            var parts = fc.Split('\n', 2);
            string file = parts[0].Trim();
            string langs = parts.Length > 1 ? parts[1] : "";
            bool coversChinese = langs.Split('|').Any(l => l.Trim() is "zh-cn" or "zh");
            if (coversChinese && IsFontFile(file) && fileExists(file)) return file;
        }
        foreach (var p in CandidatePaths(platform, windowsDir))
            if (fileExists(p)) return p;
        return null;
    }

    /// <summary>Folder beside the executable where a release carries its own font.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The font a release brings with it (first font file in <see cref="BundledFolder"/>), or null.</summary>
    public static string? FindBundled(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        return Directory.EnumerateFiles(folder).Where(IsFontFile).Order(StringComparer.Ordinal).FirstOrDefault();
    }

    /// <summary>The font for this machine: the release's own, else a system font; null when there is none.</summary>
    public static string? FindOnThisMachine() => FindBundled(BundledFolder) ??
        Find(Engine.Application.platform, File.Exists, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? RunFcMatch : null,
            Environment.GetEnvironmentVariable("WINDIR"));

    private static bool IsFontFile(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".ttc" or ".otf";
    }

    // Fixed arguments, no shell: nothing from outside shapes the command.
    private static string? RunFcMatch()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{lang}");
            psi.ArgumentList.Add(":lang=zh-cn");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig not installed
        }
    }

    /// <summary>Reads a font file; a collection is cut down to its first face.</summary>
    public static byte[] ReadAsTrueType(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return IsCollection(bytes) ? ExtractFace(bytes, 0) : bytes;
    }

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f';

    /// <summary>Number of faces in a collection (1 for a plain font file).</summary>
    public static int FaceCount(ReadOnlySpan<byte> data) => IsCollection(data) ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]) : 1;

    /// <summary>
    /// Copies one face of a TrueType collection into a standalone font: its offset table and table records,
    /// then each table 4-byte aligned with the record offsets rewritten.
    /// </summary>
    public static byte[] ExtractFace(byte[] ttc, int face)
    {
        var d = ttc.AsSpan();
        if (!IsCollection(d)) throw new InvalidDataException("Not a TrueType collection");
        int count = FaceCount(d);
        if (face < 0 || face >= count) throw new ArgumentOutOfRangeException(nameof(face), $"The collection has {count} faces");
        int faceOffset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(d[(12 + 4 * face)..]));
        if (faceOffset + 12 > d.Length) throw new InvalidDataException("Face offset lies outside the file");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(d[(faceOffset + 4)..]);
        int headerSize = 12 + 16 * numTables;
        if (faceOffset + headerSize > d.Length) throw new InvalidDataException("Table records lie outside the file");

        long total = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            var rec = d.Slice(faceOffset + 12 + 16 * i, 16);
            uint off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            uint len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (off + (long)len > d.Length) throw new InvalidDataException("A table lies outside the file");
            total += (len + 3) & ~3u;
        }
        var output = new byte[total];
        d.Slice(faceOffset, headerSize).CopyTo(output);
        int write = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int recAt = 12 + 16 * i;
            var rec = d.Slice(faceOffset + recAt, 16);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            d.Slice(off, len).CopyTo(output.AsSpan(write));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(recAt + 8), (uint)write);
            write += (len + 3) & ~3;
        }
        return output;
    }

    /// <summary>Tags of the tables in a standalone font (for checks).</summary>
    public static IReadOnlyList<(string tag, int offset, int length)> Tables(ReadOnlySpan<byte> font)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        var list = new List<(string, int, int)>(n);
        for (int i = 0; i < n; i++)
        {
            var rec = font.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            list.Add((tag, (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..])));
        }
        return list;
    }
}
