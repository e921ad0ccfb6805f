/*
 * Lets one page through the tile sets and see each sprite beside its index and name. The first
 * frame picks a set if none is assigned, draws it and places the preview tile; later frames only
 * place the preview again when the screen size changes. Both set buttons go through ShowSetAt,
 * which changes the index and the set together before redrawing. The redraw pairs sprites with
 * tile names by position and claims scene objects by name, with usedTiles keeping track of those
 * already taken.
 */
using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// Shows every face of one tile set at a time on named face objects under "TileCanvas", with a preview tile
/// in the corner; the set buttons step through all sets, wrapping around at either end.
/// </summary>
public class TestTileSetScreenController : Component
{
    public const string TILE_CANVAS = "TileCanvas";
    public const string LOADING_SCENE = SceneNames.Loading;

    public Text? setNameTextField;
    public TileNames? tileNames;
    public TileSpritesSet? tileSpritesSet;
    public TileSpritesSet[] tileSpriteSets = [];
    public List<SceneObject> usedTiles = [];
    public int currentTileSpriteSetIndex;
    public Camera? previewTileCamera;
    public SceneObject? previewTilePlaceholder;
    public TileController? previewTileController;

    // The screen size the preview was placed for; a change places it again.
    private Vector2 mLaidOutFor;

    public override void OnCreated() => usedTiles = [];

    public override void OnFirstFrame()
    {
        if (tileSpritesSet is null && tileSpriteSets.Length > 0)
        {
            tileSpritesSet = tileSpriteSets[0];
        }
        SetupCurrentTileSet();
        AdjustPositions();
    }

    public override void OnEveryFrame()
    {
        if (mLaidOutFor != new Vector2(Screen.Width, Screen.Height))
        {
            AdjustPositions();
        }
    }

    public void NextTileSet() => ShowSetAt(ShownIndex() + 1);

    public void PreviousTileSet() => ShowSetAt(ShownIndex() - 1);

    public void SetupCurrentTileSet()
    {
        // Claims from the last set are dropped first; otherwise FindUnusedTileNamed would pass
        // over the faces already filled.
        usedTiles.Clear();
        if (IsAlive(previewTileController))
        {
            var old = previewTileController!.SceneObject;
            // Detached first, so the placeholder no longer holds the old preview when the new one
            // is put in.
            old.SetParent(null);
            Destroy(old);
        }
        // Cleared even when no new preview follows, so that no reference to the destroyed tile
        // remains.
        previewTileController = null;
        var set = tileSpritesSet;
        if (set is null)
        {
            return;
        }

        if (set.tileControllerPrefab is { } template && previewTilePlaceholder is not null)
        {
            var preview = SceneObject.Instantiate(template, previewTilePlaceholder);
            preview.Transform.LocalPosition = Vector3.Zero;
            preview.Transform.LocalScale = Vector3.One;
            preview.setFaceValue("Preview" + set.Name, 1, set.allowUpscaleTileFace, false, set.GetSprite(0));
            previewTileController = preview;
        }

        if (setNameTextField is not null)
        {
            setNameTextField.Value = set.Name + " (" + (currentTileSpriteSetIndex + 1).ToString(CultureInfo.InvariantCulture)
                + " of " + tileSpriteSets.Length.ToString(CultureInfo.InvariantCulture) + " sets)";
        }

        var names = tileNames?.names ?? [];
        // Sprites and names pair up by index and the shorter list ends the loop. A name with no
        // free object is skipped without shifting the later pairs.
        for (var i = 0; i < set.sprites.Count && i < names.Count; i++)
        {
            if (FindUnusedTileNamed(names[i]) is not { } face)
            {
                continue;
            }
            // Claimed before its parts are looked at, so when a name occurs twice in the list the
            // second entry gets the next object of that name.
            usedTiles.Add(face);
            if (face.GetComponent<Image>() is { } image)
            {
                image.Sprite = set.sprites[i];
            }
            if (face.GetComponentInChildren<Text>() is { } label)
            {
                label.Value = i.ToString(CultureInfo.InvariantCulture) + "\n" + names[i];
            }
        }
    }

    /// <summary>The first face object of that name under "TileCanvas" not yet showing a picture of this set.</summary>
    public SceneObject? FindUnusedTileNamed(string tileName)
    {
        var canvas = SceneObject.Find(TILE_CANVAS);
        if (canvas is null)
        {
            return null;
        }
        foreach (var child in canvas.Children)
        {
            if (child.Name == tileName && !usedTiles.Contains(child))
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Keeps the preview tile in the bottom-right corner of the safe area.</summary>
    public void AdjustPositions()
    {
        Log.Debug("AdjustPosition", this);
        // Recorded before the early return, so a missing camera or placeholder does not make
        // OnEveryFrame call this again each frame.
        mLaidOutFor = new Vector2(Screen.Width, Screen.Height);
        if (previewTileCamera is null || previewTilePlaceholder is null)
        {
            return;
        }
        var safe = Screen.SafeArea;
        var corner = previewTileCamera.ScreenToWorldPoint(new Vector3(safe.XMax, safe.YMin, 0f));
        // Ten world units in from the corner on both axes; the depth is fixed at 1 whatever the
        // camera returns.
        previewTilePlaceholder.Transform.Position = new Vector3(corner.X - 10f, corner.Y + 10f, 1f);
    }

    public void OnHomeButtonClicked() => GoThroughLoadingScene(SceneNames.Title);

    public void OnLevelSelectButtonClicked() => GoThroughLoadingScene(SceneNames.LevelSelect);

    private int ShownIndex()
    {
        // A set assigned from outside may disagree with the index field, so its real position
        // wins; the field only serves when the set is null or not in the array.
        var index = tileSpritesSet is null ? -1 : Array.IndexOf(tileSpriteSets, tileSpritesSet);
        return index < 0 ? currentTileSpriteSetIndex : index;
    }

    private void ShowSetAt(int index)
    {
        var count = tileSpriteSets.Length;
        if (count == 0)
        {
            return;
        }
        // The remainder keeps the sign of a negative index, hence the added count: with 5 sets, -1
        // becomes 4 and 5 becomes 0.
        currentTileSpriteSetIndex = ((index % count) + count) % count;
        tileSpritesSet = tileSpriteSets[currentTileSpriteSetIndex];
        SetupCurrentTileSet();
    }

    private static void GoThroughLoadingScene(string sceneName)
    {
        // The target waits in a static field, which outlives the scene change, so it is set before
        // the load starts.
        LoadingScreenController.nextSceneName = sceneName;
        SceneManager.LoadScene(LOADING_SCENE);
    }
}
