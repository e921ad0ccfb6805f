using Mahjong.Engine;

namespace Mahjong.Game.BoardScreen;

// The hint: one pair of free tiles with equal faces, shown by an effect on each, at a time penalty.
public partial class BoardScreenController
{
    private const int MaxHintDraws = 500;

    public void onHintButtonClicked()
    {
        if (!CanHint())
        {
            LogDebug("BoardScreenController::onHintButtonClicked no hint left", false);
            OnNoHintLeft();
            TellTutorialOfHint();
            return;
        }
        isHintUsedCount++;
        TakeOneHint();
        // Zoomed in, the pair could lie off the screen: the board is shown whole at once.
        ContainerZoom?.unzoomNow();
        mZoomOutButton?.SetActive(false);
        mZoomInButton?.SetActive(true);
        animateMovableTiles();
        // The penalty holds even when no pair is found: the board is then stuck, which the state check reports.
        mStartTimeMiliseconds -= mHintTimePenaltyMiliseconds;
        UpdateTime();
        var prompting = rewardInterstitialPromptDialog?.IsShown == true;
        AfterHintUsed();
        // The tutorial hears of the hint unless the hint opened the rewarded-interstitial prompt.
        if (prompting || rewardInterstitialPromptDialog?.IsShown != true)
        {
            TellTutorialOfHint();
        }
    }

    /// <summary>Finds a hint pair (the selected tile's first, else a random one other than the last) and shows it.</summary>
    public void animateMovableTiles()
    {
        var pairs = CandidateHintPairs();
        (TileController, TileController)? hint = null;
        var selected = mSelectedTileController;
        if (selected is not null && !ReferenceEquals(selected, previousHintTiles[0]) && !ReferenceEquals(selected, previousHintTiles[1]))
        {
            foreach (var pair in pairs)
            {
                if (ReferenceEquals(pair.Item1, selected) || ReferenceEquals(pair.Item2, selected))
                {
                    hint = pair;
                    break;
                }
            }
        }
        if (hint is null && pairs.Count > 0)
        {
            var random = Engine!.Random;
            var draws = 0;
            do
            {
                hint = pairs[random.Range(0, pairs.Count)];
                draws++;
            }
            while (draws < MaxHintDraws && IsPreviousHint(hint.Value));
        }
        if (hint is not { } found)
        {
            return;
        }
        previousHintTiles = [found.Item1, found.Item2];
        if (hintParticleSystems.Length > 1)
        {
            PlayHintEffect(hintParticleSystems[0], found.Item1);
            PlayHintEffect(hintParticleSystems[1], found.Item2);
        }
    }

    /// <summary>Every free pair with equal faces, in unmatched-list order.</summary>
    private List<(TileController, TileController)> CandidateHintPairs()
    {
        var tiles = mUnmatchedTileControllersArray;
        var pairs = new List<(TileController, TileController)>();
        for (var i = 0; i < tiles.Count; i++)
        {
            if (!canTileBeMoved(tiles[i]))
            {
                continue;
            }
            for (var j = i + 1; j < tiles.Count; j++)
            {
                if (canTileBeMoved(tiles[j]) && string.Equals(tiles[j].mFaceValue, tiles[i].mFaceValue, StringComparison.Ordinal))
                {
                    pairs.Add((tiles[i], tiles[j]));
                }
            }
        }
        return pairs;
    }

    private bool IsPreviousHint((TileController, TileController) pair) =>
        (ReferenceEquals(pair.Item1, previousHintTiles[0]) && ReferenceEquals(pair.Item2, previousHintTiles[1]))
        || (ReferenceEquals(pair.Item1, previousHintTiles[1]) && ReferenceEquals(pair.Item2, previousHintTiles[0]));

    private void PlayHintEffect(ParticleSystem? effect, TileController tile)
    {
        if (!Component.IsAlive(effect))
        {
            return;
        }
        if (mTilesContainer is not null)
        {
            // Local to the container, so that the effect takes the board's scale.
            effect!.SceneObject.SetParent(mTilesContainer, worldPositionStays: false);
        }
        PlayEffectAt(effect, tile);
    }

    /// <summary>Shows <paramref name="tile"/> with the first free unmatched tile of the same face (the tutorial's hint).</summary>
    public void AnimateMatchingTiles(TileController tile)
    {
        TileController? partner = null;
        foreach (var other in mUnmatchedTileControllersArray)
        {
            if (!ReferenceEquals(other, tile) && canTileBeMoved(other) && string.Equals(other.mFaceValue, tile.mFaceValue, StringComparison.Ordinal))
            {
                partner = other;
                break;
            }
        }
        if (partner is null)
        {
            return;
        }
        previousHintTiles = [tile, partner];
        if (hintParticleSystems.Length > 1)
        {
            PlayHintEffect(hintParticleSystems[0], tile);
            PlayHintEffect(hintParticleSystems[1], partner);
        }
    }

    /// <summary>Plays the hint effects again where they are, while the hinted pair is still on the board.</summary>
    public void ReanimateHintTiles()
    {
        if (previousHintTiles[0] is not { } first || first.isMatched())
        {
            return;
        }
        foreach (var effect in hintParticleSystems)
        {
            if (Component.IsAlive(effect))
            {
                effect!.Time = 0f;
                effect.SceneObject.SetActive(true);
                effect.Emission.Enabled = true;
                effect.Play();
            }
        }
    }

    public Sprite? GetHintedTileSprite() => (previousHintTiles[0] as TileController2D)?.GetFaceSprite();

    public Sprite? GetMatchingTilesSprite()
    {
        var pairs = CandidateHintPairs();
        return pairs.Count == 0 ? null : (pairs[0].Item1 as TileController2D)?.GetFaceSprite();
    }
}
