namespace IronClash.Release;

internal static class Packager
{
    public static int Run(string[] args) => throw new ReleaseException("not yet");
}
