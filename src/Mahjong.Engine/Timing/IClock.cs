namespace Mahjong.Engine.Timing;

/// <summary>Wall clocks. Injectable so that tests control dates and expiry.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    DateTime Now { get; }
}
