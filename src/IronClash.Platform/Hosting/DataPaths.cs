using IronClash.Platform.Storage;

namespace IronClash.Platform.Hosting;

/// <summary>
/// The files the hosts write: screenshots, and the log in the state folder
/// (folders as <see cref="DataFolders"/> resolves them for the platform).
/// </summary>
public static class DataPaths
{
    public static string DataFolder => DataFolders.DataFolder();
    public static string StateFolder => DataFolders.StateFolder();
    public static string ScreenshotsFolder => DataFolders.ScreenshotsFolder();
    public static string LogFile => DataFolders.DefaultLogPath();
    public static string DefaultProfile => DataFolders.DefaultProfilePath();
}
