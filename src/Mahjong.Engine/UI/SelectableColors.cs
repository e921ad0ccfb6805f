/*
 * Holds one init-only colour per widget state; a variant is made by copying with changes, which
 * leaves the shared Default as it was.
 */
namespace Mahjong.Engine.UI;

/// <summary>The tints of a widget's graphic by state.</summary>
public sealed record SelectableColors
{
    public static readonly SelectableColors Default = new();

    public Color Normal { get; init; } = Color.White;

    public Color Highlighted { get; init; } = new(0.96f, 0.96f, 0.96f);

    public Color Pressed { get; init; } = new(0.78f, 0.78f, 0.78f);

    public Color Selected { get; init; } = new(0.96f, 0.96f, 0.96f);

    /// <summary>
    /// Same grey as Pressed, told apart only by its fourth component.
    /// </summary>
    public Color Disabled { get; init; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public float ColorMultiplier { get; init; } = 1f;
}
