namespace Mahjong.BoardGen.Generation;

/// <summary>
/// Seeded deal trials of one board. A trial is one deal sequence as the board runs it (up to 61 deals);
/// <see cref="FirstDealsCompleted"/> counts the trials whose first deal already completed.
/// </summary>
public sealed record DealStats(int Trials, int Completed, int FirstDealsCompleted, int MostDeals)
{
    public double CompletedRate => (double)Completed / Trials;

    public double FirstDealRate => (double)FirstDealsCompleted / Trials;
}
