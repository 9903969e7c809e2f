using System.Text;

namespace KickDuel.Desktop.Services;

/// <summary>
/// A file the program puts into the user's desktop folders (launch entries, icons): made beside the
/// target and moved over it, so the desktop never reads half of one, and no temp file stays behind.
/// </summary>
internal static class UserFile
{
    public static void WriteText(string path, string text) =>
        Write(path, ".tmp", temp => File.WriteAllText(temp, text, new UTF8Encoding(false)));

    /// <summary>
    /// <paramref name="write"/> makes the file at the temp path it is given (named with
    /// <paramref name="suffix"/>, for writers that pick the format by the extension).
    /// </summary>
    public static void Write(string path, string suffix, Action<string> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + suffix;
        try
        {
            write(temp);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
