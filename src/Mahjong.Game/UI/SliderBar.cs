/*
 * Turns a held pointer into a value between 0 and maxValue and draws it. OnEveryFrame polls the
 * pointer: a new press goes to TryStartDrag, which casts a ray at the thumb and the slider; while
 * the drag lasts, the pointer's world X becomes the value, which is broadcast and drawn by
 * UpdateBar. Release ends the drag and sends its own message. OnCreated finds the camera and child
 * objects first, and code can also set the value through SetValue.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>
/// A horizontal world-space slider from 0 to <see cref="maxValue"/>, dragged by the pointer (polled every
/// frame), shown by a coloured bar or a sampled animation; while dragged it broadcasts its value by name.
/// </summary>
public class SliderBar : Component
{
    /// <summary>
    /// Marks a value not given yet; being negative, it becomes 0 at the first UpdateBar, while a
    /// value set earlier survives.
    /// </summary>
    private const float Unset = -99999f;
    private const float PickDistance = 500f;

    public float maxValue = 100f;
    public float value = Unset;
    public SpriteRenderer? bar;
    public bool isDragged;
    public Vector2 scalingFactor = Vector2.One;
    public SceneObject? thumb;
    public SceneObject? sliderBar;
    public string animationName = "";
    public Color startColor = Color.Green;
    public Color midColor = Color.Yellow;
    public Color endColor = Color.Red;
    public string messageToSend = "OnSliderValueChanged";
    public string thumbMouseDownMessageToSend = "";
    public string thumbMouseUpMessageToSend = "";
    public bool playSound = true;
    public Camera? cam;

    // A press that came down beside the slider does not grab it when it slides onto it.
    private bool _pressMissed;

    public override void OnFirstFrame()
    {
        sliderBar ??= SceneObject.FindChild("SliderBar");
        UpdateBar();
    }

    public override void OnEveryFrame()
    {
        if (!PointerInput.IsPrimaryHeld)
        {
            if (isDragged)
            {
                // Sliders with "Music" in their name, matched by case, stay silent on release.
                if (!Name.Contains("Music", StringComparison.Ordinal) && playSound)
                {
                    var sounds = SoundFxManager.GetInstance();
                    sounds?.Play(sounds.buttonClickSound);
                }
                Broadcast(thumbMouseUpMessageToSend);
            }
            isDragged = false;
            _pressMissed = false;
            return;
        }
        // Tested after the release branch, so a drag still ends properly without a camera.
        if (cam is null)
        {
            return;
        }
        // Once a press has missed, the flag skips further ray casts until the pointer is released.
        if (!isDragged && (_pressMissed || !TryStartDrag()))
        {
            _pressMissed = true;
            return;
        }
        var x = PointerWorldX();
        var w = ColliderWidth();
        var p = Transform.Position.X;
        // The slider's X is the zero end. With maxValue 100, p 2 and w 4, a pointer at x 3 gives
        // 25, and one at x 7 gives 125, cut to 100. A zero width gives 0 instead of a division by
        // zero.
        value = w <= 0f ? 0f : Math.Clamp(maxValue * (x - p) / w, 0f, maxValue);
        Broadcast(messageToSend);
        UpdateBar();
    }

    public override void OnCreated()
    {
        // The first camera found wins: one already assigned, one on this object, a GUI camera,
        // then the main one.
        cam ??= GetComponent<Camera>() ?? FindGuiCamera() ?? Camera.Main;
        thumb ??= SceneObject.FindChild("Thumb");
        var barObject = SceneObject.FindChild("Bar");
        if (barObject is not null)
        {
            bar = barObject.GetComponent<SpriteRenderer>();
            // Keeps the bar's full-length scale, because UpdateBar overwrites the live one.
            scalingFactor = new Vector2(barObject.Transform.LocalScale.X, barObject.Transform.LocalScale.Y);
        }
        else
        {
            scalingFactor = Vector2.One;
        }
    }

    /// <summary>Shows the value; stores and broadcasts nothing.</summary>
    public virtual void SetValue(int value)
    {
        // The field is assigned here and then drawn. UpdateBar raises a negative value to 0, but
        // nothing lowers one above maxValue.
        if (this.value != value)
        {
            this.value = value;
        }
        UpdateBar();
    }

    public virtual void SetMaxValue(int maxValue) => this.maxValue = maxValue;

    public float GetMaxValue() => maxValue;

    /// <summary>
    /// Needs maxValue above 0. Halves round to the even number: 1 of 8 is 12.5 and gives 12.
    /// </summary>
    public int GetPercentValue() => (int)MathF.Round(value / maxValue * 100f);

    public virtual void UpdateBar()
    {
        if (value < 0f)
        {
            value = 0f;
        }
        // Written as a negation so that NaN stops here too, ahead of the divisions below.
        if (!(maxValue > 0f))
        {
            return;
        }
        if (!string.IsNullOrEmpty(animationName))
        {
            ShowByAnimation();
        }
        else if (bar is not null)
        {
            // The colour runs from endColor at 0 through midColor at half to startColor at full:
            // 75 of 100 lies halfway between midColor and startColor.
            var h = maxValue / 2f;
            bar.Material.Color = value > h
                ? Color.Lerp(midColor, startColor, (value - h) / h)
                : Color.Lerp(midColor, endColor, (h - value) / h);
            bar.Transform.LocalScale = new Vector3(scalingFactor.X * value / maxValue, 1f, 1f);
        }
    }

    private void ShowByAnimation()
    {
        var animation = GetComponent<Animation>();
        var state = animation?[animationName];
        if (animation is not null && state is not null)
        {
            var length = state.Length;
            // The clip runs backwards against the value: for a length of 2 s, 25 of 100 shows the
            // picture at 1.5 s, and a full value the one at 0.
            state.Time = value == 0f ? length : (1f - (value / maxValue)) * length;
            // Enabled just for the Sample call, then stopped and disabled, so the clip serves as a
            // still picture.
            state.Enabled = true;
            animation.Sample();
            state.Speed = 0f;
            state.Enabled = false;
        }
        if (thumb is not null)
        {
            var scale = 1f;
            // Multiplies the X scales up to the root to turn the world width into local units:
            // width 6 at a total scale of 3 is 2, so half the value puts the thumb at 1.
            for (var t = Transform; t is not null; t = t.Parent)
            {
                scale *= t.LocalScale.X;
            }
            var local = thumb.Transform.LocalPosition;
            var x = scale == 0f ? 0f : ColliderWidth() / scale * (value / maxValue);
            thumb.Transform.LocalPosition = new Vector3(x, local.Y, local.Z);
        }
    }

    /// <summary>
    /// Only a hit on the thumb or on this object starts a drag; anything else struck first makes
    /// the press a miss. A hit on the slider itself also moves the thumb there.
    /// </summary>
    private bool TryStartDrag()
    {
        var ray = cam!.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, PickDistance))
        {
            return false;
        }
        Log.Debug(Name + " mouseDown hitting " + hit.SceneObject.Name, this);
        if (thumb is not null && hit.SceneObject == thumb)
        {
            isDragged = true;
            Broadcast(thumbMouseDownMessageToSend);
        }
        else if (hit.SceneObject == SceneObject)
        {
            isDragged = true;
            Broadcast(thumbMouseDownMessageToSend);
            if (thumb is not null)
            {
                var position = thumb.Transform.Position;
                thumb.Transform.Position = position with { X = hit.Point.X };
            }
        }
        return isDragged;
    }

    private float PointerWorldX()
    {
        // ScreenToWorldPoint needs a distance from the camera; this is the slider's, measured
        // along the view direction.
        var depth = Vector3.Dot(Transform.Position - cam!.Transform.Position, cam.Transform.Forward);
        return cam.ScreenToWorldPoint(new Vector3(Input.MousePosition, depth)).X;
    }

    private float ColliderWidth() =>
        GetComponent<Collider>()?.Bounds.Size.X ?? GetComponent<Collider2D>()?.Bounds.Size.X ?? 0f;

    /// <summary>
    /// An empty name means no message. At the press the value sent is still the old one, as
    /// OnEveryFrame computes the new one after TryStartDrag.
    /// </summary>
    protected void Broadcast(string message)
    {
        if (!string.IsNullOrEmpty(message))
        {
            Engine?.BroadcastToAll(message, value);
        }
    }

    /// <summary>
    /// With several matches the last one is returned; with none, null lets OnCreated fall back to
    /// the main camera.
    /// </summary>
    private static Camera? FindGuiCamera()
    {
        Camera? found = null;
        foreach (var camera in Camera.AllCameras)
        {
            if (camera.Orthographic && camera.SceneObject.Name.Contains("GUI", StringComparison.Ordinal))
            {
                found = camera;
            }
        }
        return found;
    }
}
