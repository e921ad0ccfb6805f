using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The board played by keyboard, remote or game pad. The arrows (a stick, the pad's cross) move a marker over the
/// shown tiles as the screen shows them: Up and Down to the nearest tile that way, Left and Right along the rows,
/// running on into the next row; Return, keypad Enter or the pad's confirm button picks the tile as a press would.
/// Up from the top tiles moves to the top bar's buttons, Down comes back; over a won board the confirm key
/// continues to the next. The marker shows only
/// once a key is used and hides at the next press of a pointer or finger; it follows its tile through zoom, turns,
/// shuffles and undo, and moves to the nearest tile when its own is taken.
/// </summary>
public sealed class BoardKeyFocus : Component
{
    public const string TileMarkerName = "TileFocusMarker";
    public const string BarMarkerPath = "Interface/BarFocusRing";

    // A held key or stick steps again after the first delay, then at the repeat pace; a quick tap steps once.
    private const float FirstRepeatSeconds = 0.4f;
    private const float RepeatSeconds = 0.2f;
    private const float StickThreshold = 0.75f;
    // A tile counts as lying in the arrow's direction within this many steps sideways per step forward.
    private const float ConeSlope = 2.5f;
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
    private Vector2 _previousPointing;
    private float _nextRepeatTime = float.PositiveInfinity;
    private DialogKeys[] _dialogs = [];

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
        _dialogs = SceneObject.FindObjectsOfType<DialogKeys>(includeInactive: true);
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
        // Keys typed into a text field are the field's, and a key a dialog took (which may have closed it) is the dialog's.
        if ((move == Vector2.Zero && !confirm) || (Engine is { } engine && UiInputSystem.For(engine).KeysWentToText) || DialogKeys.AnyTookKey(_dialogs))
        {
            return;
        }
        if (!board.TakesBoardKeys())
        {
            // A won board goes on by key only for a player who has been playing by keys.
            if (confirm && !board.CloseMessageByKey() && isShown)
            {
                board.ContinueByKey();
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
        // The dominant axis past the threshold is the way the key or stick points; none below it.
        var pointing = MathF.Abs(h) <= StickThreshold && MathF.Abs(v) <= StickThreshold ? Vector2.Zero
            : MathF.Abs(h) >= MathF.Abs(v) ? new Vector2(MathF.Sign(h), 0f)
            : new Vector2(0f, MathF.Sign(v));
        var fresh = pointing != _previousPointing;
        _previousPointing = pointing;
        var now = Time.TimeSinceSceneLoad;
        var move = Input.GetKeyDown(KeyCode.LeftArrow) ? -Vector2.UnitX
            : Input.GetKeyDown(KeyCode.RightArrow) ? Vector2.UnitX
            : Input.GetKeyDown(KeyCode.UpArrow) ? Vector2.UnitY
            : Input.GetKeyDown(KeyCode.DownArrow) ? -Vector2.UnitY
            : Vector2.Zero;
        if (move == Vector2.Zero && pointing != Vector2.Zero && (fresh || now >= _nextRepeatTime))
        {
            move = pointing;
        }
        if (move != Vector2.Zero)
        {
            _nextRepeatTime = now + (fresh || pointing == Vector2.Zero ? FirstRepeatSeconds : RepeatSeconds);
        }
        return move;
    }

    private void Move(BoardScreenController board, Vector2 direction)
    {
        if (isOnBar)
        {
            if (direction.Y < 0f)
            {
                var below = TileToward(board, ButtonPoint(focusedButton!), direction);
                isOnBar = false;
                focusedTile = board.IsFocusableTile(focusedTile) ? focusedTile : below;
                KeepFocusValid(board);
            }
            else if (direction.X != 0f && NextButton(board, direction.X) is { } button)
            {
                focusedButton = button;
            }
        }
        else if (focusedTile is not null && NextTile(board, focusedTile, direction) is { } next)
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
    /// The tile a step from <paramref name="from"/> reaches. Left and Right walk the shown tiles in reading order of
    /// the board's grid as the screen shows it (row by row from the top, each from the left), going on into the next
    /// row at a row's end, so that every tile can be reached; Up and Down step on the screen (<see cref="TileToward"/>).
    /// </summary>
    public static TileController? NextTile(BoardScreenController board, TileController from, Vector2 direction)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(from);
        if (direction.Y != 0f)
        {
            return TileToward(board, ScreenPoint(board, from), direction);
        }
        var forward = direction.X > 0f;
        TileController? best = null;
        foreach (var candidate in board.UnmatchedTiles)
        {
            if (candidate == from || !board.IsFocusableTile(candidate))
            {
                continue;
            }
            var after = ReadingOrder(candidate, from) > 0;
            if (after == forward && (best is null || (ReadingOrder(candidate, best) < 0) == forward))
            {
                best = candidate;
            }
        }
        return best;
    }

    // Row, then column, then the higher layer first.
    private static int ReadingOrder(TileController a, TileController b) =>
        a.mAnchorRow != b.mAnchorRow ? a.mAnchorRow.CompareTo(b.mAnchorRow)
        : a.mAnchorColumn != b.mAnchorColumn ? a.mAnchorColumn.CompareTo(b.mAnchorColumn)
        : b.mLayerIndex.CompareTo(a.mLayerIndex);

    /// <summary>
    /// The shown tile a step from screen point <paramref name="from"/> in <paramref name="direction"/> reaches: the
    /// nearest ahead among the tiles that overlap the step's line sideways, else, within a wide cone about the
    /// direction, the one least far ahead and sideways together.
    /// </summary>
    public static TileController? TileToward(BoardScreenController board, Vector2 from, Vector2 direction)
    {
        ArgumentNullException.ThrowIfNull(board);
        var tile = TileScreenSize(board);
        // Less than a fifth of a tile ahead is the same place: a tile on the layer below shows only its edge there.
        var minimum = MathF.Abs(Vector2.Dot(tile, direction)) * 0.2f;
        var beam = MathF.Abs((tile.X * direction.Y) + (tile.Y * direction.X)) * 0.5f;
        TileController? inLine = null;
        TileController? inCone = null;
        var bestAhead = float.MaxValue;
        var bestScore = float.MaxValue;
        foreach (var candidate in board.UnmatchedTiles)
        {
            if (!board.IsFocusableTile(candidate))
            {
                continue;
            }
            var offset = ScreenPoint(board, candidate) - from;
            var ahead = Vector2.Dot(offset, direction);
            var sideways = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            if (ahead < minimum || sideways > ahead * ConeSlope)
            {
                continue;
            }
            if (sideways < beam && ahead + (sideways * 0.01f) < bestAhead)
            {
                inLine = candidate;
                bestAhead = ahead + (sideways * 0.01f);
            }
            var score = ahead + sideways;
            if (score < bestScore)
            {
                inCone = candidate;
                bestScore = score;
            }
        }
        return inLine ?? inCone;
    }

    /// <summary>A tile's width and height on the screen, in pixels.</summary>
    private static Vector2 TileScreenSize(BoardScreenController board)
    {
        if (board.BoardKeysCamera is not { } camera)
        {
            return Vector2.Zero;
        }
        var scale = MathF.Abs(board.mTilesContainer?.Transform.LossyScale.X ?? 1f);
        var origin = camera.WorldToScreenPoint(Vector3.Zero);
        var corner = camera.WorldToScreenPoint(new Vector3(board.mTileWidth * scale, board.mTileHeight * scale, 0f));
        return new Vector2(MathF.Abs(corner.X - origin.X), MathF.Abs(corner.Y - origin.Y));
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
        if (!IsAlive(tileMarker))
        {
            return;
        }
        var from = tile.Transform;
        var to = tileMarker!.Transform;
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
        if (!IsAlive(barMarker) || barMarker!.SceneObject.Parent == button.SceneObject)
        {
            return;
        }
        barMarker.Transform.SetParent(button.Transform, false);
        // Over the button's plate, under its icon and its count.
        barMarker.Transform.SetAsFirstSibling();
        barMarker.GetComponent<RectTransform>()?.StretchToParent(-BarRingMargin, -BarRingMargin, -BarRingMargin, -BarRingMargin);
    }

    private void ShowMarkers(bool frame, bool ring)
    {
        if (IsAlive(tileMarker) && tileMarker!.Enabled != frame)
        {
            tileMarker.Enabled = frame;
        }
        if (IsAlive(barMarker) && barMarker!.Enabled != ring)
        {
            barMarker.Enabled = ring;
        }
    }
}
