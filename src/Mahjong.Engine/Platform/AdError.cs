/*
 * Pairs a numeric code with the text of a failed load or show; code 3 with "No ad" prints as "No
 * ad (code 3)".
 */
namespace Mahjong.Engine.Platform;

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AlreadyShown = 4;
    public const int NotStarted = 5;

    public override string ToString() => $"{Message} (code {Code})";
}
