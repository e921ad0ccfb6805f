using System.Text.RegularExpressions;

namespace Mahjong.Game.Tests;

/// <summary>
/// The folders of the game use only folders below them in <see cref="Order"/>; a file that must reach up or
/// sideways is named in <see cref="Exceptions"/> with its reason, and an exception that no longer occurs fails too.
/// </summary>
public sealed partial class FolderDirectionsTests
{
    /// <summary>Lowest first.</summary>
    private static readonly string[] Order =
        ["Progress", "AudioFx", "Board", "Ads", "Online", "UI", "BoardScreen", "Tutorial", "Screens", "DebugTools"];

    /// <summary>A file (or, ending in '*', every file whose path starts so), the folder it may reach, and why.</summary>
    private static readonly (string File, string Target, string Reason)[] Exceptions =
    [
        ("Board/BoardScreenController*", "UI", "one partial class with the board screen: its rule partials stay with the board, and it is a ScreenController"),
        ("Progress/LevelManager.Access.cs", "Online", "a failed read-back check alarms every ErrorListener of the scene"),
        ("AudioFx/SoundFxManager.cs", "Ads", "a changed effects volume is handed to the ads facade, which keeps ads no louder than the game"),
        ("AudioFx/MusicManager.cs", "Ads", "a changed music volume is handed to the ads facade, which keeps ads no louder than the game"),
        ("Online/ServerSettings.cs", "UI", "the remote configuration sets the screens' ad pacing and has a screen reload its banner when the ad units change"),
        ("Ads/AdsServerSettings.cs", "UI", "the older ads configuration sets the screens' interstitial pacing"),
        ("Ads/AdsServerSettings.cs", "Online", "the older ads configuration comes from the game's server under the game's request conventions"),
        ("Ads/GDPRDialogController.cs", "Online", "the consent texts come from the game's server under the game's request conventions"),
        ("UI/PageContainer.cs", "Screens", "the level pager's pages hold the level-select buttons"),
        ("UI/SwipingPlane.cs", "Screens", "the level pager finds the level-select buttons on its pages"),
        ("UI/DynamicSwipingPlane.cs", "Screens", "the level grid fills its pages' level-select buttons"),
        ("BoardScreen/BoardScreenController.Lifecycle.cs", "Screens", "the board screen opens and closes its options board"),
        ("BoardScreen/BoardScreenController.OptionsBoard.cs", "Screens", "the board screen opens and closes its options board"),
        ("BoardScreen/DialogKeys.cs", "Screens", "a dialog is not uppermost while the options board waits"),
        ("BoardScreen/TileSetButton.cs", "Screens", "a tile set button clears the options board's choice"),
        ("Tutorial/TutorialDialogsController.cs", "Screens", "the tutorial dialog's options button opens the options dialog"),
        ("Screens/Title/TitleScreenController.cs", "DebugTools", "the title's help buttons count their openings for the consent debug panel's hidden gesture"),
        ("Screens/Title/VersionNumberText.cs", "DebugTools", "the version label's hidden gesture reads the help openings' count and opens the consent debug panel"),
    ];

    [GeneratedRegex(@"\bMahjong\.Game\.([A-Za-z]+)\b")]
    private static partial Regex Reference();

    private static string GameRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mahjong.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Mahjong.Game");
            }
        }
        throw new DirectoryNotFoundException("no Mahjong.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>Every reference of a folder's file to another folder: the file (relative, with '/'), its folder and the target.</summary>
    private static List<(string File, string Folder, string Target)> References()
    {
        var root = GameRoot();
        var found = new List<(string, string, string)>();
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var file = Path.GetRelativePath(root, path).Replace('\\', '/');
            var folder = file.Split('/')[0];
            if (!Order.Contains(folder))
            {
                continue; // the root (GameSession.cs) and build output
            }
            var targets = Reference().Matches(File.ReadAllText(path)).Select(m => m.Groups[1].Value).Where(Order.Contains);
            found.AddRange(targets.Distinct().Where(t => t != folder).Select(t => (file, folder, t)));
        }
        return found;
    }

    private static bool Covers((string File, string Target, string Reason) exception, string file, string target) =>
        exception.Target == target
        && (exception.File.EndsWith('*') ? file.StartsWith(exception.File.TrimEnd('*'), StringComparison.Ordinal) : file == exception.File);

    [Fact]
    public void Each_folder_uses_only_folders_below_it_or_a_named_exception()
    {
        var wrong = References()
            .Where(r => Array.IndexOf(Order, r.Target) >= Array.IndexOf(Order, r.Folder))
            .Where(r => !Exceptions.Any(e => Covers(e, r.File, r.Target)))
            .Select(r => r.File + " -> " + r.Target);

        Assert.Empty(wrong);
    }

    [Fact]
    public void Each_exception_still_occurs()
    {
        var references = References();

        var stale = Exceptions.Where(e => !references.Any(r => Covers(e, r.File, r.Target))).Select(e => e.File + " -> " + e.Target);

        Assert.Empty(stale);
    }
}
