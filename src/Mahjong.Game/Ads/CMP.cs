namespace Mahjong.Game.Ads;

/// <summary>Whether the consent platform is in use at all.</summary>
public static class CMP
{
    public const bool USE_CMP = true;
}
