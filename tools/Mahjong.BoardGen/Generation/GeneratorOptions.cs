namespace Mahjong.BoardGen.Generation;

/// <summary>Settings of one generator run.</summary>
public sealed record GeneratorOptions
{
    public ulong Seed { get; init; } = 20240901;

    /// <summary>Numbered levels to write; a multiple of 50.</summary>
    public int Levels { get; init; } = 6000;

    /// <summary>Seeded deal sequences run on every kept board.</summary>
    public int DealTrials { get; init; } = 1000;

    /// <summary>Sequences out of <see cref="DealTrials"/> that must deal to the end.</summary>
    public int RequiredCompletions { get; init; } = 999;

    /// <summary>
    /// Share of trials whose first deal must already complete: a board that needs many deals keeps the
    /// player waiting behind the loader, so it is dropped even when it would deal in the end.
    /// </summary>
    public double FirstDealFloor { get; init; } = 0.9;

    /// <summary>Cheap first deals tried before the full trials, to drop hopeless shapes early.</summary>
    public int ScreenTrials { get; init; } = 60;

    /// <summary>Shapes tried per level before the level's wishes are relaxed.</summary>
    public int AttemptsPerLevel { get; init; } = 400;

    /// <summary>
    /// Largest layout, in half-tile cells: the board screen fits the board into a box no wider than 0.85 of its
    /// height, so a wider or taller board shrinks its tiles below what a phone, a laptop or a television shows
    /// readably (checked by <see cref="TileWidthSurvey"/>).
    /// </summary>
    public int MaxWidth { get; init; } = 28;

    public int MaxHeight { get; init; } = 24;
}
