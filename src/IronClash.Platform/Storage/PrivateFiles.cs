namespace IronClash.Platform.Storage;

/// <summary>
/// The game's files are the player's alone: folders it creates are 0700 and files 0600 (on Unix; Windows
/// keeps the user's folder permissions). The log and the analytics file are capped: past
/// <see cref="RotateAt"/> bytes the file becomes "NAME.1" (replacing the older one) and a new one starts.
/// </summary>
public static class PrivateFiles
{
    public const long RotateAt = 1024 * 1024;

    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates <paramref name="folder"/> (and missing parents) readable by the user alone; an existing one is left as it is.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, FolderMode);
    }

    /// <summary>Opens <paramref name="path"/> for appending, creating it 0600 when missing.</summary>
    public static FileStream OpenAppend(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
        return new FileStream(path, options);
    }

    /// <summary>Creates an empty file 0600 when none is there (so that what fills it later inherits the mode).</summary>
    public static void CreateEmpty(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
        using var _ = new FileStream(path, options);
    }

    /// <summary>Moves <paramref name="path"/> to "<paramref name="path"/>.1" when it has reached <paramref name="limit"/> bytes; true when it did.</summary>
    public static bool RotateIfFull(string path, long limit = RotateAt)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < limit) return false;
        File.Move(path, path + ".1", overwrite: true);
        return true;
    }
}
