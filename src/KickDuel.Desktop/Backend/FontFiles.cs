using System.Diagnostics;

namespace KickDuel.Desktop.Backend;

/// <summary>
/// Finds DejaVu Sans (regular or bold): the copy a release ships in "fonts" beside the program first,
/// then the usual Debian path, then fontconfig.
/// </summary>
internal static class FontFiles
{
    /// <summary>The folder beside the program that a release build brings its fonts in.</summary>
    public const string ShippedFolder = "fonts";

    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    public static string? Find(bool bold)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, ShippedFolder, Path.GetFileName((bold ? BoldPaths : RegularPaths)[0]));
        foreach (var path in (bold ? BoldPaths : RegularPaths).Prepend(shipped))
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return FromFontconfig(bold ? "DejaVu Sans:bold" : "DejaVu Sans", bold);
    }

    private static string? FromFontconfig(string pattern, bool bold)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);

            // fc-match always answers with something; take it only if it is a TrueType file of the wanted weight.
            var name = Path.GetFileName(file);
            var isBold = name.Contains("Bold", StringComparison.OrdinalIgnoreCase);
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) && isBold == bold ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
