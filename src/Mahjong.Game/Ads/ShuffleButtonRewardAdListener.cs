namespace Mahjong.Game.Ads;

/// <summary>The shuffle button's listener: the after-video sound on the close only.</summary>
public sealed class ShuffleButtonRewardAdListener : RewardAdListener
{
}
