using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The picture behind the board: the background the player chose, its texture repeated as often as its tiling
/// repeat asks, or the scene's own picture while none is chosen. It covers the board camera's whole view, drawn
/// before everything else, and is laid out again when the choice or the view changes.
/// </summary>
/// <remarks>
/// With <see cref="picture"/> set (the board), that renderer is the first copy: until the player has chosen a
/// background it shows whatever picture it carries (the board's random one, mirrored or not), and its material,
/// which carries the tint, is shared by the other copies, so a chosen background is tinted too.
/// </remarks>
public class ChosenBackground : Component
{
    /// <summary>Drawn before the tiles and anything else of the default layer.</summary>
    public const int SORTING_ORDER = -30000;

    /// <summary>A stored repeat beyond this is damage, not a choice; it would cost a sprite per copy.</summary>
    public const int MAX_TILING_REPEAT = 32;

    public Texture2D? defaultTexture;
    public int defaultTilingRepeat = 1;
    public Camera? targetCamera;
    public SpriteRenderer? picture;

    private readonly List<SpriteRenderer> _copies = [];
    private Shown _shown;
    private Sprite? _laidOut;

    /// <summary>The picture shown, how often it repeats across the view's longer cover, and whether it is mirrored.</summary>
    public (Texture2D? Texture, int Repeat, bool Mirrored) Choice()
    {
        var (id, width, height, repeat, mirrored) = Wanted();
        return (id is null ? null : new Texture2D(id, width, height), repeat, mirrored);
    }

    public override void OnFirstFrame() => Refresh();

    public override void OnEveryFrameLate() => Refresh();

    /// <summary>Lays the copies out again when the picture, its repeat or mirroring or the camera's view differ from the last layout.</summary>
    public void Refresh()
    {
        ShareTint();
        var camera = targetCamera ??= Camera.FindByName(Camera.MainCameraName);
        var (id, width, height, repeat, mirrored) = Wanted();
        if (camera is null || id is null || width <= 0 || height <= 0)
        {
            if (_shown.TextureId is not null)
            {
                Show(0);
                _shown = default;
            }
            return;
        }
        var view = new Vector2(2f * camera.OrthographicSize * camera.Aspect, 2f * camera.OrthographicSize);
        var wanted = new Shown(id, width, height, repeat, mirrored, view);
        // Someone else (the randomizer) giving the first copy a picture is a change too.
        if (wanted == _shown && (picture is null || ReferenceEquals(picture.Sprite, _laidOut)))
        {
            return;
        }
        _shown = wanted;
        Layout(wanted, camera);
    }

    // What Choice gives, read without making a texture on every frame.
    private (string? Id, int Width, int Height, int Repeat, bool Mirrored) Wanted()
    {
        if (CurrentGameSettings.instance is { backgroundTexture: { } chosen } settings && (picture is null || HasStoredChoice()))
        {
            return (chosen.Id, chosen.Width, chosen.Height, Math.Clamp(settings.backgroundTilingRepeat, 1, MAX_TILING_REPEAT), false);
        }
        if (picture is { Sprite: { } own } && !HasStoredChoice())
        {
            return (own.TextureId, own.TextureWidth, own.TextureHeight, 1, picture.Transform.LocalScale.X < 0f);
        }
        return (defaultTexture?.Id, defaultTexture?.Width ?? 0, defaultTexture?.Height ?? 0, Math.Clamp(defaultTilingRepeat, 1, MAX_TILING_REPEAT), false);
    }

    // The player's choice is the stored one; until one is stored the board shows its random picture.
    private static bool HasStoredChoice() => LevelManager.HasKey(CurrentGameSettings.KEY_BACKGROUND_TEXTURE_BUTTON_NAME);

    // One copy's size is the picture scaled to cover the view, divided by the repeat; enough copies to cover it, centred.
    private void Layout(Shown shown, Camera camera)
    {
        var view = shown.View;
        var scale = MathF.Max(view.X / shown.Width, view.Y / shown.Height) / shown.Repeat;
        var size = new Vector2(shown.Width * scale, shown.Height * scale);
        var across = Math.Max(1, (int)MathF.Ceiling((view.X / size.X) - 0.001f));
        var down = Math.Max(1, (int)MathF.Ceiling((view.Y / size.Y) - 0.001f));
        var sprite = Sprite.WholeTexture(shown.TextureId!, shown.TextureId!, shown.Width, shown.Height, 1f);
        var at = camera.Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
        Show(across * down);
        for (var row = 0; row < down; row++)
        {
            for (var column = 0; column < across; column++)
            {
                var copy = _copies[(row * across) + column];
                copy.Sprite = sprite;
                copy.Transform.LocalPosition = new Vector3((column - ((across - 1) / 2f)) * size.X, (row - ((down - 1) / 2f)) * size.Y, 0f);
                copy.Transform.LocalScale = new Vector3(shown.Mirrored ? -scale : scale, scale, 1f);
            }
        }
        _laidOut = sprite;
        ShareTint();
    }

    // Copies are kept and reused; those beyond the count are switched off.
    private void Show(int count)
    {
        if (_copies.Count == 0 && IsAlive(picture))
        {
            _copies.Add(picture!);
        }
        while (_copies.Count < count)
        {
            var copy = new SceneObject("BackgroundCopy" + (_copies.Count + 1));
            copy.SetParent(SceneObject, false);
            var renderer = copy.AddComponent<SpriteRenderer>();
            renderer.SortingOrder = SORTING_ORDER;
            _copies.Add(renderer);
        }
        for (var i = 0; i < _copies.Count; i++)
        {
            _copies[i].SceneObject.SetActive(i < count);
        }
    }

    // The tint is written on the first copy's material; the others draw with that same material.
    private void ShareTint()
    {
        if (_copies.Count < 2 || picture is null)
        {
            return;
        }
        var material = picture.SharedMaterial;
        for (var i = 1; i < _copies.Count; i++)
        {
            if (!ReferenceEquals(_copies[i].SharedMaterial, material))
            {
                _copies[i].SharedMaterial = material;
            }
        }
    }

    private readonly record struct Shown(string? TextureId, int Width, int Height, int Repeat, bool Mirrored, Vector2 View);
}
