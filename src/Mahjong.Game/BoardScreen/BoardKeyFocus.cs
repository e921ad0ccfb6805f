using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The board played by keyboard, remote or game pad. The arrows (a stick, the pad's cross) move a marker to the
/// nearest shown tile in that direction on the screen; Return, keypad Enter or the pad's confirm button picks it
/// as a press would. Up from the top tiles moves to the top bar's buttons, Down comes back. The marker shows only
/// once a key is used and hides at the next press of a pointer or finger; it follows its tile through zoom, turns,
/// shuffles and undo, and moves to the nearest tile when its own is taken.
/// </summary>
public sealed class BoardKeyFocus : Component
{
    public const string TileMarkerName = "TileFocusMarker";
    public const string BarMarkerPath = "Interface/BarFocusRing";

    private const float RepeatSeconds = 0.2f;
    private const float StickThreshold = 0.75f;
    // A tile counts as lying in the arrow's direction within this many steps sideways per step forward.
    private const float ConeSlope = 2.5f;
    // How much a step sideways weighs against a step forward when choosing the next tile.
    private const float SidewaysWeight = 2f;
    private const float BarRingMargin = 9f;

    public SpriteRenderer? tileMarker;
    public Image? barMarker;
    public TileController? focusedTile;
    public Button? focusedButton;
    public bool isShown;
    public bool isOnBar;

    private BoardScreenController? _board;
    private Vector2 _lastFocusPoint;
    private bool _hasFocusPoint;
    private float _previousH;
    private float _previousV;
    private float _lastMoveTime = float.NegativeInfinity;

    public override void OnCreated()
    {
        _board = GetComponent<BoardScreenController>() ?? SceneObject.FindObjectOfType<BoardScreenController>();
        tileMarker ??= SceneObject.Find(TileMarkerName)?.GetComponent<SpriteRenderer>();
        barMarker ??= SceneObject.Find(BarMarkerPath)?.GetComponent<Image>();
        if (barMarker is not null)
        {
            barMarker.RaycastTarget = false;
        }
        ShowMarkers(false, false);
    }

    public override void OnEveryFrame()
    {
        if (_board is not { } board || !IsAlive(board))
        {
            return;
        }
        if (Input.GetMouseButtonDown(0) || Input.TouchCount > 0)
        {
            isShown = false;
        }
        var move = ReadMove();
        var confirm = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0);
        if (move == Vector2.Zero && !confirm)
        {
            return;
        }
        if (!board.TakesBoardKeys())
        {
            if (confirm)
            {
                board.CloseMessageByKey();
            }
            return;
        }
        if (!isShown)
        {
            // The first key only shows where the focus is.
            isShown = true;
            KeepFocusValid(board);
            return;
        }
        KeepFocusValid(board);
        if (move != Vector2.Zero)
        {
            Move(board, move);
        }
        else if (isOnBar)
        {
            focusedButton?.Press();
        }
        else if (focusedTile is not null)
        {
            board.PickByKey(focusedTile);
        }
    }

    // After the tweens of the frame, so the marker sits where its tile is drawn.
    public override void OnEveryFrameLate()
    {
        if (_board is not { } board || !IsAlive(board))
        {
            return;
        }
        if (!isShown || !board.TakesBoardKeys())
        {
            ShowMarkers(false, false);
            return;
        }
        KeepFocusValid(board);
        if (isOnBar && focusedButton is not null)
        {
            PlaceRing(focusedButton);
            ShowMarkers(false, true);
        }
        else if (!isOnBar && focusedTile is not null)
        {
            PlaceFrame(focusedTile);
            ShowMarkers(true, false);
        }
        else
        {
            ShowMarkers(false, false);
        }
    }

    /// <summary>The step this frame asks for, as a screen direction (y up); zero when none.</summary>
    private Vector2 ReadMove()
    {
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        if (MathF.Abs(h) > MathF.Abs(v))
        {
            v = 0f;
        }
        else if (MathF.Abs(h) < MathF.Abs(v))
        {
            h = 0f;
        }
        var fresh = MathF.Sign(h) != MathF.Sign(_previousH) || MathF.Sign(v) != MathF.Sign(_previousV);
        _previousH = h;
        _previousV = v;
        var now = Time.TimeSinceSceneLoad;
        var move = Input.GetKeyDown(KeyCode.LeftArrow) ? -Vector2.UnitX
            : Input.GetKeyDown(KeyCode.RightArrow) ? Vector2.UnitX
            : Input.GetKeyDown(KeyCode.UpArrow) ? Vector2.UnitY
            : Input.GetKeyDown(KeyCode.DownArrow) ? -Vector2.UnitY
            : Vector2.Zero;
        // A held key or stick steps again after the repeat time; a new direction steps at once.
        if (move == Vector2.Zero && (MathF.Abs(h) > StickThreshold || MathF.Abs(v) > StickThreshold) && (fresh || now - _lastMoveTime >= RepeatSeconds))
        {
            move = MathF.Abs(h) >= MathF.Abs(v) ? new Vector2(MathF.Sign(h), 0f) : new Vector2(0f, MathF.Sign(v));
        }
        if (move != Vector2.Zero)
        {
            _lastMoveTime = now;
        }
        return move;
    }

    private void Move(BoardScreenController board, Vector2 direction)
    {
        if (isOnBar)
        {
            if (direction.Y < 0f)
            {
                var below = NextTile(board, ButtonPoint(focusedButton!), direction);
                isOnBar = false;
                focusedTile = board.IsFocusableTile(focusedTile) ? focusedTile : below;
                KeepFocusValid(board);
            }
            else if (direction.X != 0f && NextButton(board, direction.X) is { } button)
            {
                focusedButton = button;
            }
        }
        else if (focusedTile is not null && NextTile(board, ScreenPoint(board, focusedTile), direction) is { } next)
        {
            focusedTile = next;
        }
        else if (direction.Y > 0f && NearestButton(board, focusedTile is null ? 0f : ScreenPoint(board, focusedTile).X) is { } button)
        {
            isOnBar = true;
            focusedButton = button;
        }
        else
        {
            return;
        }
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(sounds.joystickNavSound);
    }

    /// <summary>Keeps the focus on something that can take it: a usable bar button, else the tile nearest where the focus was.</summary>
    private void KeepFocusValid(BoardScreenController board)
    {
        if (isOnBar && !IsUsable(focusedButton))
        {
            focusedButton = focusedButton is null ? null : NearestButton(board, ButtonPoint(focusedButton).X);
            isOnBar = focusedButton is not null;
        }
        if (isOnBar)
        {
            return;
        }
        if (!board.IsFocusableTile(focusedTile))
        {
            focusedTile = _hasFocusPoint ? NearestTile(board, _lastFocusPoint, freeOnly: false) : StartTile(board);
        }
        if (focusedTile is not null)
        {
            _lastFocusPoint = ScreenPoint(board, focusedTile);
            _hasFocusPoint = true;
        }
    }

    /// <summary>Where the focus starts: the free tile nearest the middle of the board, else any shown tile there.</summary>
    private static TileController? StartTile(BoardScreenController board)
    {
        var sum = Vector2.Zero;
        var count = 0;
        foreach (var tile in board.UnmatchedTiles)
        {
            if (board.IsFocusableTile(tile))
            {
                sum += ScreenPoint(board, tile);
                count++;
            }
        }
        if (count == 0)
        {
            return null;
        }
        var middle = sum / count;
        return NearestTile(board, middle, freeOnly: true) ?? NearestTile(board, middle, freeOnly: false);
    }

    private static TileController? NearestTile(BoardScreenController board, Vector2 point, bool freeOnly)
    {
        TileController? best = null;
        var bestDistance = float.MaxValue;
        foreach (var tile in board.UnmatchedTiles)
        {
            if (!board.IsFocusableTile(tile) || (freeOnly && !board.canTileBeMoved(tile)))
            {
                continue;
            }
            var distance = Vector2.DistanceSquared(ScreenPoint(board, tile), point);
            if (distance < bestDistance)
            {
                best = tile;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// The shown tile a step from <paramref name="from"/> in <paramref name="direction"/> reaches: within a wide cone
    /// about the direction, the one least far ahead and sideways, sideways counting double.
    /// </summary>
    public static TileController? NextTile(BoardScreenController board, Vector2 from, Vector2 direction)
    {
        ArgumentNullException.ThrowIfNull(board);
        // Less than a fifth of a tile ahead is the same place: a tile on the layer below shows only its edge there.
        var minimum = TileScreenWidth(board) * 0.2f;
        TileController? best = null;
        var bestScore = float.MaxValue;
        foreach (var tile in board.UnmatchedTiles)
        {
            if (!board.IsFocusableTile(tile))
            {
                continue;
            }
            var offset = ScreenPoint(board, tile) - from;
            var ahead = Vector2.Dot(offset, direction);
            var sideways = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            if (ahead < minimum || sideways > ahead * ConeSlope)
            {
                continue;
            }
            var score = ahead + (sideways * SidewaysWeight);
            if (score < bestScore)
            {
                best = tile;
                bestScore = score;
            }
        }
        return best;
    }

    private static float TileScreenWidth(BoardScreenController board)
    {
        if (board.BoardKeysCamera is not { } camera)
        {
            return 0f;
        }
        var scale = board.mTilesContainer?.Transform.LossyScale.X ?? 1f;
        var a = camera.WorldToScreenPoint(Vector3.Zero);
        var b = camera.WorldToScreenPoint(new Vector3(board.mTileWidth * MathF.Abs(scale), 0f, 0f));
        return MathF.Abs(b.X - a.X);
    }

    public static Vector2 ScreenPoint(BoardScreenController board, TileController tile)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(tile);
        var p = board.BoardKeysCamera?.WorldToScreenPoint(tile.Transform.Position) ?? tile.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private Button? NextButton(BoardScreenController board, float step)
    {
        var x = ButtonPoint(focusedButton!).X;
        Button? best = null;
        foreach (var button in BarButtons(board))
        {
            var bx = ButtonPoint(button).X;
            if ((bx - x) * step > 1f && (best is null || MathF.Abs(bx - x) < MathF.Abs(ButtonPoint(best).X - x)))
            {
                best = button;
            }
        }
        return best;
    }

    private static Button? NearestButton(BoardScreenController board, float x)
    {
        Button? best = null;
        foreach (var button in BarButtons(board))
        {
            if (best is null || MathF.Abs(ButtonPoint(button).X - x) < MathF.Abs(ButtonPoint(best).X - x))
            {
                best = button;
            }
        }
        return best;
    }

    private static IEnumerable<Button> BarButtons(BoardScreenController board) =>
        board.gameUI is { } bar && bar.IsShown
            ? bar.SceneObject.GetComponentsInChildren<Button>().Where(IsUsable)
            : [];

    private static bool IsUsable(Button? button) => IsAlive(button) && button!.SceneObject.ActiveInHierarchy && button.IsInteractable();

    private static Vector2 ButtonPoint(Button button)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        button.RectTransform.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    private void PlaceFrame(TileController tile)
    {
        if (tileMarker is null)
        {
            return;
        }
        var from = tile.Transform;
        var to = tileMarker.Transform;
        if (to.Position != from.Position)
        {
            to.Position = from.Position;
        }
        if (to.Rotation != from.Rotation)
        {
            to.Rotation = from.Rotation;
        }
        if (to.LocalScale != from.LossyScale)
        {
            to.LocalScale = from.LossyScale;
        }
    }

    private void PlaceRing(Button button)
    {
        if (barMarker is null || barMarker.SceneObject.Parent == button.SceneObject)
        {
            return;
        }
        barMarker.Transform.SetParent(button.Transform, false);
        barMarker.GetComponent<RectTransform>()?.StretchToParent(-BarRingMargin, -BarRingMargin, -BarRingMargin, -BarRingMargin);
    }

    private void ShowMarkers(bool frame, bool ring)
    {
        if (tileMarker is not null && tileMarker.Enabled != frame)
        {
            tileMarker.Enabled = frame;
        }
        if (barMarker is not null && barMarker.Enabled != ring)
        {
            barMarker.Enabled = ring;
        }
    }
}
