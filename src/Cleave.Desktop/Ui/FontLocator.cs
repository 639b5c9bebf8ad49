using System.Diagnostics;

namespace Cleave.Desktop.Ui;

/// <summary>A font face on this system: a file and the face's index in it (0 for single-face files).</summary>
internal readonly record struct FontFace(string Path, int Index);

/// <summary>
/// Finds a system font that draws the game's texts: Latin, Japanese kana and the Chinese
/// characters the menus use. Asks fontconfig first (collections included), then looks at the
/// places Debian's CJK font packages install to.
/// </summary>
internal static class FontLocator
{
    /// <summary>Characters a face must have: Latin, kana, and the Chinese of the menus.</summary>
    public const string REQUIRED = "Aaあア解锁填充框在抽奖池获取";
    const int FONTCONFIG_TIMEOUT_MS = 15000;

    static readonly FontFace[] KnownFaces =
    {
        new("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
        new("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", 0),
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
    };

    public static FontFace? Find()
    {
        foreach (FontFace face in AskFontconfig())
            if (File.Exists(face.Path)) return face;
        foreach (FontFace face in KnownFaces)
            if (File.Exists(face.Path)) return face;
        return null;
    }

    // fc-list ':lang=ja:charset=…' answers faces with every listed character.
    internal static IEnumerable<FontFace> AskFontconfig()
    {
        string charset = string.Join(' ', REQUIRED.EnumerateRunes().Select(r => r.Value.ToString("x")).Distinct());
        string output;
        try
        {
            var start = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            start.ArgumentList.Add($":lang=ja:charset={charset}");
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}|%{index}\\n");
            using Process? p = Process.Start(start);
            if (p is null) return Array.Empty<FontFace>();
            Task<string> read = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();   // drained, so that warnings cannot block it
            // A first run may build fontconfig's cache; a hung one is given up on.
            if (!p.WaitForExit(FONTCONFIG_TIMEOUT_MS))
            {
                p.Kill(entireProcessTree: true);
                return Array.Empty<FontFace>();
            }
            output = read.Result;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return Array.Empty<FontFace>();   // no fontconfig on this system
        }
        var faces = new List<FontFace>();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int bar = line.LastIndexOf('|');
            if (bar <= 0) continue;
            int index = int.TryParse(line[(bar + 1)..], out int i) ? i : 0;
            faces.Add(new FontFace(line[..bar], index));
        }
        // The first face of a collection (its main one) before the others, then a stable order.
        return faces.OrderBy(f => f.Index).ThenBy(f => f.Path, StringComparer.Ordinal);
    }
}
