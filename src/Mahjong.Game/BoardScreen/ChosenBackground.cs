using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Board;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The picture behind the board: the background the player chose, its texture repeated as often as its tiling
/// repeat asks, or the scene's own picture while none is chosen. It covers the board camera's whole view, drawn
/// before everything else, and is laid out again when the choice or the view changes.
/// </summary>
public class ChosenBackground : Component
{
    /// <summary>Drawn before the tiles and anything else of the default layer.</summary>
    public const int SORTING_ORDER = -30000;

    /// <summary>A stored repeat beyond this is damage, not a choice; it would cost a sprite per copy.</summary>
    public const int MAX_TILING_REPEAT = 32;

    public Texture2D? defaultTexture;
    public int defaultTilingRepeat = 1;
    public Camera? targetCamera;

    private readonly List<SpriteRenderer> _copies = [];
    private Texture2D? _shownTexture;
    private int _shownRepeat;
    private Vector2 _shownView;

    /// <summary>The picture shown, and how often it repeats across the view's longer cover.</summary>
    public (Texture2D? Texture, int Repeat) Choice()
    {
        if (CurrentGameSettings.instance is { backgroundTexture: { } chosen } settings)
        {
            return (chosen, Math.Clamp(settings.backgroundTilingRepeat, 1, MAX_TILING_REPEAT));
        }
        return (defaultTexture, Math.Clamp(defaultTilingRepeat, 1, MAX_TILING_REPEAT));
    }

    public override void OnFirstFrame() => Refresh();

    public override void OnEveryFrameLate() => Refresh();

    /// <summary>Lays the copies out again when the picture, its repeat or the camera's view differ from the last layout.</summary>
    public void Refresh()
    {
        var camera = targetCamera ??= Camera.FindByName(Camera.MainCameraName);
        var (texture, repeat) = Choice();
        if (camera is null || texture is null || texture.Width <= 0 || texture.Height <= 0)
        {
            if (_shownTexture is not null)
            {
                Show(0);
                _shownTexture = null;
            }
            return;
        }
        var view = new Vector2(2f * camera.OrthographicSize * camera.Aspect, 2f * camera.OrthographicSize);
        if (ReferenceEquals(texture, _shownTexture) && repeat == _shownRepeat && view == _shownView)
        {
            return;
        }
        _shownTexture = texture;
        _shownRepeat = repeat;
        _shownView = view;
        Layout(texture, repeat, view, camera);
    }

    // One copy's size is the picture scaled to cover the view, divided by the repeat; enough copies to cover it, centred.
    private void Layout(Texture2D texture, int repeat, Vector2 view, Camera camera)
    {
        var scale = MathF.Max(view.X / texture.Width, view.Y / texture.Height) / repeat;
        var size = new Vector2(texture.Width * scale, texture.Height * scale);
        var across = Math.Max(1, (int)MathF.Ceiling((view.X / size.X) - 0.001f));
        var down = Math.Max(1, (int)MathF.Ceiling((view.Y / size.Y) - 0.001f));
        var sprite = Sprite.WholeTexture(texture.Name, texture.Id, texture.Width, texture.Height, 1f);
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
                copy.Transform.LocalScale = new Vector3(scale, scale, 1f);
            }
        }
    }

    // Copies are kept and reused; those beyond the count are switched off.
    private void Show(int count)
    {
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
}
