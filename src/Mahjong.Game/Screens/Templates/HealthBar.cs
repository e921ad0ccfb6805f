using System.Numerics;
using Mahjong.Engine;

namespace Mahjong.Game.Screens.Templates;

/// <summary>
/// A bar whose length and colour show a value against its full value: green when full, yellow at half, red
/// when empty, blended in between. The bar is the sprite of the child "Bar".
/// </summary>
public class HealthBar : Component
{
    public float defaultValue = 100f;
    public float value = -999989888f;
    public SpriteRenderer? bar;
    public Vector3 scalingFactor;
    public Color startColor = Color.Green;
    public Color midColor = Color.Yellow;
    public Color endColor = Color.Red;

    public override void OnCreated()
    {
        if (SceneObject.FindChild("Bar") is { } child)
        {
            bar = child.GetComponent<SpriteRenderer>();
            scalingFactor = child.Transform.LocalScale;
        }
        else
        {
            scalingFactor = Vector3.One;
        }
    }

    public override void OnFirstFrame()
    {
    }

    public override void OnEveryFrame()
    {
    }

    public virtual void SetValue(int value)
    {
        this.value = value;
        UpdateBar();
    }

    public virtual void SetDefaultValue(int value) => defaultValue = value;

    public float GetDefaultValue() => defaultValue;

    public int GetPercentValue() => (int)MathF.Round(value / defaultValue * 100f, MidpointRounding.ToEven);

    public virtual void UpdateBar()
    {
        if (value < 0f)
        {
            value = 0f;
        }
        if (defaultValue <= 0f || bar is null)
        {
            return;
        }
        var half = defaultValue / 2f;
        bar.Material.Color = value > half
            ? Color.Lerp(midColor, startColor, (value - half) / half)
            : Color.Lerp(midColor, endColor, (half - value) / half);
        bar.Transform.LocalScale = new Vector3(scalingFactor.X * value / defaultValue, 1f, 1f);
    }
}

/// <summary>The bar's text-carrying variant: it shows values as the bar does and takes no text of its own.</summary>
public class HealthTextBar : HealthBar
{
    public override void OnFirstFrame()
    {
    }

    public override void OnEveryFrame()
    {
    }

    public override void OnCreated() => base.OnCreated();

    public override void SetValue(int value) => base.SetValue(value);

    public void SetValue(string value)
    {
    }
}
