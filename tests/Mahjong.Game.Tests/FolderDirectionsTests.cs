/*
 * Enforces the layering of the game's folders with ArchUnitNET rules built from two tables, the
 * folder order and the list of exceptions. RuleFor turns a folder's place in the order into a
 * combined rule, and Violations evaluates it against a loaded architecture and returns the
 * failures as text. One theory expects no failures in the game alone, and a second adds planted
 * types to show that each rule can fail. The last test goes the other way and looks for exceptions
 * that are no longer needed. Moving a folder in the order therefore changes both the rules and
 * which exceptions count as upward.
 */
using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using ArchUnitNET.Loader;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.Tutorial;
using Mahjong.Game.UI;
using static ArchUnitNET.Fluent.ArchRuleDefinition;
using Type = System.Type;

namespace Mahjong.Game.Tests;

/// <summary>
/// The game's folders, read through the compiled assembly's type references: each folder's types use only
/// folders below it in <see cref="Order"/>. A type that must reach up is named in <see cref="Exceptions"/> with
/// the folder it reaches and why; an exception that no longer occurs fails too. The root namespace holds only
/// <see cref="GameSession"/>, the session's home: every folder reaches it and it holds every folder's state, so
/// it stands outside the order.
/// </summary>
public sealed class FolderDirectionsTests
{
    /// <summary>Lowest first.</summary>
    public static readonly string[] Order =
        ["Progress", "AudioFx", "Board", "Ads", "Online", "UI", "BoardScreen", "Tutorial", "Screens", "DebugTools"];

    /// <summary>A type (a partial class is one), the folder above its own that it reaches, and why.</summary>
    private static readonly (Type Type, string Target, string Reason)[] Exceptions =
    [
        (typeof(LevelManager), "Board", "reading the records first makes the board data they count"),
        (typeof(LevelManager), "Online", "a failed read-back check alarms every ErrorListener of the scene"),
        (typeof(SoundFxManager), "Ads", "a changed effects volume is handed to the ads facade, which keeps ads no louder than the game"),
        (typeof(MusicManager), "Ads", "a changed music volume is handed to the ads facade, which keeps ads no louder than the game"),
        (typeof(CurrentGameSettings), "BoardScreen", "the board settings carry the tile template, the highlighter and the tile set the board screen builds from"),
        (typeof(AfterNoMoreMovesRewardAdListener), "BoardScreen", "a reward after the no-more-moves dialog shuffles the board in play"),
        (typeof(ServerSettings), "BoardScreen", "the remote configuration sets the board screen's switches"),
        (typeof(ServerSettings), "UI", "the remote configuration sets the screens' ad pacing and has a screen reload its banner when the ad units change"),
        (typeof(AdsServerSettings), "UI", "the older ads configuration sets the screens' interstitial pacing"),
        (typeof(AdsServerSettings), "Online", "the older ads configuration comes from the game's server under the game's request conventions"),
        (typeof(GDPRDialogController), "Online", "the consent texts come from the game's server under the game's request conventions"),
        (typeof(MusicJukebox), "BoardScreen", "the jukebox on the board screen plays the board's music"),
        (typeof(PageContainer), "Screens", "the level pager's pages hold the level-select buttons"),
        (typeof(SwipingPlane), "Screens", "the level pager finds the level-select buttons on its pages"),
        (typeof(DynamicSwipingPlane), "Screens", "the level grid fills its pages' level-select buttons"),
        (typeof(BoardScreenController), "Tutorial", "the board screen runs the first board's tutorial"),
        (typeof(BoardScreenController), "Screens", "the board screen opens and closes its options board"),
        (typeof(DialogKeys), "Screens", "a dialog is not uppermost while the options board waits"),
        (typeof(TileSetButton), "Screens", "a tile set button clears the options board's choice"),
        (typeof(TutorialDialogsController), "Screens", "the tutorial dialog's options button opens the options dialog"),
        (typeof(TitleScreenController), "DebugTools", "the title's help buttons count their openings for the consent debug panel's hidden gesture"),
        (typeof(VersionNumberText), "DebugTools", "the version label's hidden gesture reads the help openings' count and opens the consent debug panel"),
    ];

    /// <summary>
    /// Loading an assembly's types is slow, so the architecture is built on first use and shared by
    /// all test cases.
    /// </summary>
    private static readonly Lazy<Architecture> Game = new(() => new ArchLoader().LoadAssemblies(typeof(GameSession).Assembly).Build());

    /// <summary>
    /// Kept apart from the plain game, so the planted types cannot fail the real check. They must
    /// lie in namespaces that InFolder matches, or the rules would not see them.
    /// </summary>
    private static readonly Lazy<Architecture> GameWithPlanted = new(() =>
        new ArchLoader().LoadAssemblies(typeof(GameSession).Assembly)
            .LoadNamespacesWithinAssembly(typeof(FolderDirectionsTests).Assembly, PlantedViolations.Namespaces).Build());

    /// <summary>
    /// The last folder is left out because nothing lies above it and RuleFor would throw. Ten
    /// folders give nine cases.
    /// </summary>
    public static TheoryData<string> FoldersWithFoldersAbove() => [.. Order[..^1]];

    /// <summary>A folder and its sub-folders, anchored: "Board" is not "BoardScreen".</summary>
    private static string InFolder(string folder) => $@"^Mahjong\.Game\.{folder}(\..+)?$";

    /// <summary>
    /// The same test as InFolder, but for a runtime type, and the two must agree. The dot after the
    /// folder name keeps "Board" from taking in "BoardScreen", and a type without a namespace
    /// belongs to no folder.
    /// </summary>
    private static bool Resides(Type type, string folder) =>
        type.Namespace is { } ns && (ns == "Mahjong.Game." + folder || ns.StartsWith("Mahjong.Game." + folder + ".", StringComparison.Ordinal));

    /// <summary>The folder's types, but for the named exceptions, depend on no folder above it.</summary>
    private static IArchRule RuleFor(string folder)
    {
        IArchRule? rule = null;
        // Makes one rule for each folder above. "Screens" gets a single rule, against
        // "DebugTools", while "Progress" gets nine.
        foreach (var above in Order[(Array.IndexOf(Order, folder) + 1)..])
        {
            // An exception counts only for its own target. ServerSettings is excused for
            // "BoardScreen" and "UI", but a reference from it to "Screens" still fails. For the
            // named target the whole type is excused, however many references it has.
            var excepted = Exceptions.Where(e => e.Target == above && Resides(e.Type, folder)).Select(e => e.Type).ToList();
            var subjects = Types().That().ResideInNamespaceMatching(InFolder(folder));
            // The exclusion is added only when there is something to exclude, so no empty list
            // reaches the rule.
            var one = (excepted.Count == 0 ? subjects : subjects.And().AreNot(excepted))
                .Should().NotDependOnAnyTypesThat().ResideInNamespaceMatching(InFolder(above))
                .Because(folder + " lies below " + above);
            // Joined into one rule, so a single evaluation covers all the folders above.
            rule = rule is null ? one : rule.And(one);
        }
        return rule ?? throw new ArgumentException(folder + " has no folder above it", nameof(folder));
    }

    /// <summary>
    /// Returns an empty string when everything passes. Comparing this text with "" puts the
    /// offending types into the test's failure message.
    /// </summary>
    private static string Violations(IArchRule rule, Architecture architecture) =>
        string.Join("\n", rule.Evaluate(architecture).Where(r => !r.Passed).Select(r => r.Description));

    [Theory]
    [MemberData(nameof(FoldersWithFoldersAbove))]
    public void Each_folder_uses_only_folders_below_it_or_a_named_exception(string folder)
    {
        Assert.Equal("", Violations(RuleFor(folder), Game.Value));
    }

    [Theory]
    [MemberData(nameof(FoldersWithFoldersAbove))]
    public void Each_folder_rule_fails_on_a_planted_reference_upward(string folder)
    {
        var violations = Violations(RuleFor(folder), GameWithPlanted.Value);

        // Looks for the planted type by name, so a failure from some other type cannot make this
        // test pass.
        Assert.Contains(PlantedViolations.TypeName(folder), violations, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_exception_still_occurs()
    {
        var stale = Exceptions.Where(e =>
        {
            // Single throws if the type lies in none of the listed folders, so an exception for a
            // type outside the order fails as well.
            var folder = Order.Single(f => Resides(e.Type, f));
            var rule = Types().That().Are(e.Type).Should().NotDependOnAnyTypesThat().ResideInNamespaceMatching(InFolder(e.Target));
            // An entry is stale in two cases: the type no longer depends on the target, so the
            // rule against it holds, or the target is not above the type's folder, so no exception
            // is needed. An entry from "UI" to "Board" would be the second kind, as 2 <= 5.
            return rule.HasNoViolations(Game.Value) || Array.IndexOf(Order, e.Target) <= Array.IndexOf(Order, folder);
        }).Select(e => e.Type.Name + " -> " + e.Target);

        Assert.Empty(stale);
    }
}
