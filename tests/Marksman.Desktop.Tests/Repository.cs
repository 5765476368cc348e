namespace Marksman.Desktop.Tests;

/// <summary>The source tree these tests were built from, for checks of the files the game ships.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marksman.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Marksman.sln above {AppContext.BaseDirectory}");
    }
}
