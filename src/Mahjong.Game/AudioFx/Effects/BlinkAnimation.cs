using System.Numerics;
using Mahjong.Engine;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>
/// Blinks through the cells of a sprite sheet of <see cref="columns"/> by <see cref="rows"/> on the renderer's shared
/// material (so every object sharing it blinks along): one cell each <see cref="rate"/> + 1 physics steps, then back to
/// cell 0. Cells count along a row from the texture's bottom left.
/// </summary>
public class BlinkAnimation : Component
{
    public bool shouldBlink;
    public int columns = 2;
    public int rows = 2;
    public float rate = 10f;
    public float delay = 10f;
    public int index;

    private Material? _material;

    public override void OnFirstFrame()
    {
        if (GetComponent<Renderer>() is not { } renderer)
        {
            return;
        }
        _material = renderer.SharedMaterial ?? renderer.Material;
        _material.MainTextureScale = new Vector2(1f / Columns, 1f / Rows);
    }

    public void Blink()
    {
        shouldBlink = true;
        delay = rate;
    }

    public override void OnFixedStep()
    {
        delay -= 1f;
        if (delay >= 0f || !shouldBlink)
        {
            return;
        }
        delay = rate;
        index++;
        if (index >= Columns * Rows)
        {
            index = 0;
            shouldBlink = false;
        }
        if (_material is not null)
        {
            _material.MainTextureOffset = new Vector2(index % Columns / (float)Columns, index / Columns / (float)Rows);
        }
    }

    // A sheet of no cells would divide by zero; it shows as one cell.
    private int Columns => Math.Max(1, columns);

    private int Rows => Math.Max(1, rows);
}
