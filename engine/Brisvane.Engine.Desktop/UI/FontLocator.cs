/*
 * Returns the path of a regular or bold font file by probing a fixed list of folders, then by
 * asking the fc-match tool when none of them holds it. Null means that neither way led to an
 * existing file.
 */
using System.Diagnostics;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>Finds the machine's DejaVu Sans files: the usual places first, then fontconfig.</summary>
internal static class FontLocator
{
    /// <summary>
    /// Probed in this order; the first folder holding the file wins.
    /// </summary>
    private static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "C:/Windows/Fonts",
    };

    public static string? Find(bool bold)
    {
        string file = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        foreach (var dir in Folders)
        {
            string path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        string? matched = FontConfig(bold ? "DejaVu Sans:bold" : "DejaVu Sans");
        return matched is not null && File.Exists(matched) ? matched : null;
    }

    private static string? FontConfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(info);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) return null;
            string ext = Path.GetExtension(output).ToLowerInvariant();
            // fc-match answers with its closest font, whatever its format, so only .ttf and .otf
            // paths pass; empty output has no extension and gives null.
            return ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig here
        }
    }
}
