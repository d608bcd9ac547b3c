namespace Emberstaff.Desktop.Cli;

/// <summary>File steps of a sweep that must leave either the old file or the whole new one, never half of either.</summary>
public static class SweepFiles
{
    public static void WriteAtomically(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        var part = path + ".part";
        File.WriteAllBytes(part, bytes);
        File.Move(part, path, overwrite: true);
    }

    /// <summary>Copies the files of <paramref name="source"/> (no subfolders: a seed's report has none) into a fresh <paramref name="target"/>.</summary>
    public static void CopyFolder(string source, string target)
    {
        var part = target + ".part";
        if (Directory.Exists(part))
        {
            Directory.Delete(part, recursive: true);
        }

        Directory.CreateDirectory(part);
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(part, Path.GetFileName(file)));
        }

        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: true);
        }

        Directory.Move(part, target);
    }
}
