/*
 * Checks that the backup prompt's text begins with the count of completed boards in plain digits,
 * 1234 and not 1,234.
 */
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class BackupPromptDialogTests
{
    [Fact]
    public void The_prompt_names_the_boards_completed_without_a_thousands_separator() =>
        Assert.StartsWith("You have completed 1234 boards.\n\nThis might be a good time to back-up your game progress. ", BackupPromptDialog.MessageText(1234), StringComparison.Ordinal);
}
