/*
 * Turns clicks on tiles into selections and matches, with their sounds, markers and effects.
 * handleTileClicked keeps one selected tile at a time and hands a fitting second one to MatchPair,
 * which marks both as matched and takes them off the unmatched list at once. Each tile then calls
 * onTileMatchingAnimationHalfCompleted, where markers are hidden, the board's state is checked
 * again and the board may be refitted. Marker 0 and highlight slot 0 belong to the selected tile,
 * marker 1 and slot 1 to the tile that completes the pair.
 */
using Mahjong.Engine;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.BoardScreen;

public partial class BoardScreenController
{
    /// <summary>
    /// Null when nothing is selected; it can also hold a blocked tile, since a click selects those
    /// too.
    /// </summary>
    public TileController? mSelectedTileController;
    /// <summary>
    /// The last pair: the tile clicked second at index 0, the one selected before it at index 1.
    /// </summary>
    public TileController?[] lastMatchedTiles = new TileController?[2];
    public TileController?[] previousHintTiles = new TileController?[2];
    /// <summary>
    /// MatchPair clears this, and the first half-completed call sets it so that the pair's second
    /// call skips the refit.
    /// </summary>
    public bool hasCalledRescaleAfterMatch;
    public bool hasJustShuffled;
    /// <summary>
    /// StartBoardSounds overwrites this with the stored choice, which counts as off when nothing is
    /// stored.
    /// </summary>
    public bool useAltMatchSound = true;
    public AudioClip? click1aSound;
    public AudioClip? click1bSound;
    public AudioClip? badClickSound;
    public AudioClip? lastTilesSound;
    public AudioClip?[] matchSounds = [];
    public AudioClip?[] altMatchSounds = [];
    /// <summary>
    /// Index 0 plays on a selected tile, index 1 on the tile that completes a pair.
    /// </summary>
    public ParticleSystem?[] pickupParticleSystems = [];
    public ParticleSystem?[] lastTileParticleSystems = [];
    public ParticleSystem?[] hintParticleSystems = [];
    public ParticleSystem?[] undoParticleSystems = [];

    /// <summary>What a click on a tile does: select, unselect, reject, or match it with the selected tile.</summary>
    public void handleTileClicked(TileController tile, bool isMovable, bool ignoreBarClick)
    {
        // Tiles in flight are not yet in play: a pick would take a tile from under the entry.
        if (IsOptionsBoardShown() || mBoardCreationStep != BOARD_CREATION_STEP_DONE || mIsAnimatingBoardEntry)
        {
            return;
        }
        // Cleared before the bar check, so a press that lands on the bar resets it as well.
        hasJustShuffled = false;
        if (!ignoreBarClick && IsPointerOnBar())
        {
            return;
        }
        if (tile.isTileSelected())
        {
            mSelectedTileController = null;
            tile.setTileAsSelected(false, true);
            hideTileHighlights(0);
            return;
        }
        var selected = mSelectedTileController;
        if (selected is not null)
        {
            PlaySound(selected.pickupSound ?? click1bSound);
            // The selected tile's mobility is tested again because a blocked tile can be selected.
            // Without a match the old tile is unselected below and the clicked one takes its
            // place.
            if (isMovable && !ReferenceEquals(selected, tile) && canTileBeMoved(selected)
                && string.Equals(selected.mFaceValue, tile.mFaceValue, StringComparison.Ordinal))
            {
                MatchPair(tile, selected);
                return;
            }
            hideTileHighlights(0);
            selected.setTileAsSelected(false, isMovable);
            mSelectedTileController = null;
        }

        mSelectedTileController = tile;
        if (isMovable)
        {
            if (pickupParticleSystems.Length > 0)
            {
                PlayEffectAt(pickupParticleSystems[0], tile);
            }
            MoveMarker(0, tile);
            mHighightedTileControllers[0] = tile;
            PlaySound(click1aSound);
        }
        else
        {
            PlaySound(badClickSound);
        }
        tile.setTileAsSelected(true, isMovable);
        deanimateMovableTiles();
        TellTutorialOfSelection(tile);
    }

    public void unselectAllTiles()
    {
        mSelectedTileController?.setTileAsSelected(false, false);
        mSelectedTileController = null;
        // Slots 0 and 1 are read directly, so the marker array must have at least two entries.
        if (mTileHighights[0] is not null && mTileHighights[1] is not null)
        {
            hideTileHighlights(0);
            hideTileHighlights(1);
        }
    }

    public void hideTileHighlights(int index)
    {
        // An index out of range is ignored, and the slot is emptied even when its marker is no
        // longer alive.
        if (index >= 0 && index < mTileHighights.Length && Component.IsAlive(mTileHighights[index]))
        {
            mTileHighights[index]!.SceneObject.SetActive(false);
        }
        if (index >= 0 && index < mHighightedTileControllers.Count)
        {
            mHighightedTileControllers[index] = null;
        }
    }

    /// <summary>Stops the hint and undo effects.</summary>
    public void deanimateMovableTiles()
    {
        if (undoParticleSystems.Length == 2)
        {
            foreach (var effect in undoParticleSystems)
            {
                StopEffect(effect);
            }
        }
        foreach (var effect in hintParticleSystems)
        {
            StopEffect(effect);
        }
    }

    /// <summary>Each tile of a matched pair calls this 0.25 s after the match.</summary>
    public void onTileMatchingAnimationHalfCompleted(TileController tile)
    {
        // A slot is cleared only while it still holds this tile: a tile picked since the match may
        // already own slot 0, and its marker must stay.
        if (ReferenceEquals(mHighightedTileControllers[0], tile))
        {
            hideTileHighlights(0);
        }
        if (ReferenceEquals(mHighightedTileControllers[1], tile))
        {
            hideTileHighlights(1);
        }
        checkBoardState();
        if (!hasCalledRescaleAfterMatch)
        {
            // The pair has already left the list: a match made with 14 tiles leaves 12 and refits,
            // one made with 12 leaves 10 and does not.
            if (SHOULD_RESCALE_AFTER_MATCH && mUnmatchedTileControllersArray.Count > 10)
            {
                FitTilesIntoStage(true);
            }
            // Set even when no refit was due, so the tutorial is not told again by the pair's
            // other tile.
            hasCalledRescaleAfterMatch = true;
            TellTutorialOfMatch();
        }
    }

    public void onTileMatchingAnimationCompleted()
    {
    }

    public void onTileMatched()
    {
    }

    private void MatchPair(TileController tile, TileController selected)
    {
        if (pickupParticleSystems.Length > 1)
        {
            PlayEffectAt(pickupParticleSystems[1], tile);
        }
        tile.setTileAsSelected(true, true);
        MoveMarker(1, tile);
        tile.setMatched(true);
        mHighightedTileControllers[1] = tile;
        selected.setMatched(true);
        lastMatchedTiles = [tile, selected];
        deanimateMovableTiles();
        hasCalledRescaleAfterMatch = false;
        var sounds = useAltMatchSound ? altMatchSounds : matchSounds;
        // An empty list plays no match sound; otherwise Range excludes its upper bound, so the
        // index stays inside the array.
        if (sounds.Length > 0)
        {
            SoundFxManager.mInstance?.PlayRandomPitch(sounds[Engine!.Random.Range(0, sounds.Length)], true, -1f);
        }
        // The tiles are removed further down, so a count of 2 means this is the board's last pair.
        // The closing sound depends on both effects being present.
        if (mUnmatchedTileControllersArray.Count == 2 && lastTileParticleSystems.Length > 1)
        {
            PlayEffectAt(lastTileParticleSystems[0], selected);
            PlayEffectAt(lastTileParticleSystems[1], tile);
            PlaySound(lastTilesSound);
        }

        // The pair still counts as unmatched here, so this check finds neither a win nor a dead end.
        checkBoardState();
        mUnmatchedTileControllersArray.Remove(tile);
        mUnmatchedTileControllersArray.Remove(selected);
        if (CHEAT_MOVE_ACTIVE)
        {
            LogDebug("matched " + selected.mFaceValue + " on layer " + selected.mLayerIndex + " and " + tile.mFaceValue + " on layer " + tile.mLayerIndex, false);
            LogDebug("mUnmatchedTileControllersArray sie is " + mUnmatchedTileControllersArray.Count, false);
        }
        mSelectedTileController = null;
    }

    private static void PlaySound(AudioClip? clip) => SoundFxManager.mInstance?.Play(clip);

    private static void PlayEffectAt(ParticleSystem? effect, TileController tile)
    {
        if (!Component.IsAlive(effect))
        {
            return;
        }
        effect!.Transform.Position = tile.Transform.Position;
        effect.SceneObject.SetActive(true);
        effect.Clear();
        // StopEffect switches emission off, so it must be switched on again before the effect is
        // replayed.
        effect.Emission.Enabled = true;
        effect.Time = 0f;
        effect.Play();
    }

    private static void StopEffect(ParticleSystem? effect)
    {
        if (!Component.IsAlive(effect))
        {
            return;
        }
        effect!.Emission.Enabled = false;
        effect.Stop();
        effect.SceneObject.SetActive(false);
    }

    private void MoveMarker(int index, TileController tile)
    {
        var marker = mTileHighights[index];
        if (Component.IsAlive(marker))
        {
            marker!.Transform.Position = tile.Transform.Position;
        }
    }
}
