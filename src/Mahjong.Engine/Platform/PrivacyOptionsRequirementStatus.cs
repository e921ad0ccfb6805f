/*
 * Names the privacy-options requirement states; Unknown, being first, is the default.
 */
namespace Mahjong.Engine.Platform;

public enum PrivacyOptionsRequirementStatus
{
    Unknown,
    NotRequired,
    Required,
}
