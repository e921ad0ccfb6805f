namespace Mahjong.Engine.Platform;

/// <summary>Why a consent update or form failed.</summary>
public sealed record FormError(int ErrorCode, string Message)
{
    public override string ToString() => $"{Message} (code {ErrorCode})";
}
