namespace Mahjong.App.Tests.Browser;

/// <summary>
/// Where the page tests leave their screenshots for a person to look at: in the test output, a folder for each
/// test class, so that runs from other work trees on the same machine never write over them.
/// </summary>
internal static class ShotFolder
{
    /// <summary>The folder of that test class, made if need be.</summary>
    internal static string For(string testClass) =>
        Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots", testClass)).FullName;
}
