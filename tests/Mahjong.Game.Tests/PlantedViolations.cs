/*
 * Plants one type per folder namespace whose field refers to DebugScreenController, so that a rule
 * about which folder may use which has a known violation to detect in each of them.
 * PlantedViolations builds the matching namespace and type names from FolderDirectionsTests.Order.
 */
using Mahjong.Game.DebugTools;

// One type a folder, each reaching the top folder, for the folder rules to catch: see FolderDirectionsTests.

namespace Mahjong.Game.Progress.Planted
{
    public sealed class ReachesUp
    {
        public DebugScreenController? Up;
    }
}

namespace Mahjong.Game.AudioFx.Planted
{
    public sealed class ReachesUp
    {
        public DebugScreenController? Up;
    }
}

namespace Mahjong.Game.Board.Planted
{
    public sealed class ReachesUp
    {
        public DebugScreenController? Up;
    }
}

namespace Mahjong.Game.Ads.Planted
{
    public sealed class ReachesUp
    {
        public DebugScreenController? Up;
    }
}

namespace Mahjong.Game.Online.Planted
{
    public sealed class ReachesUp
    {
        public DebugScreenController? Up;
    }
}

namespace Mahjong.Game.UI.Planted
{
    public sealed class ReachesUp
    {
        public DebugScreenController? Up;
    }
}

namespace Mahjong.Game.BoardScreen.Planted
{
    public sealed class ReachesUp
    {
        public DebugScreenController? Up;
    }
}

namespace Mahjong.Game.Tutorial.Planted
{
    public sealed class ReachesUp
    {
        public DebugScreenController? Up;
    }
}

namespace Mahjong.Game.Screens.Planted
{
    public sealed class ReachesUp
    {
        public DebugScreenController? Up;
    }
}

namespace Mahjong.Game.Tests
{
    internal static class PlantedViolations
    {
        /// <summary>
        /// The last folder in the order gets no entry. The names are only strings, so a folder
        /// added to Order needs its own ReachesUp above, or the name built for it points at
        /// nothing.
        /// </summary>
        public static readonly string[] Namespaces =
            [.. FolderDirectionsTests.Order[..^1].Select(folder => "Mahjong.Game." + folder + ".Planted")];

        public static string TypeName(string folder) => "Mahjong.Game." + folder + ".Planted.ReachesUp";
    }
}
