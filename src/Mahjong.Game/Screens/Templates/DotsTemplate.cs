/*
 * Holds the parts of a dots-connecting puzzle and the star displays that go with its levels. Dots
 * read their drawing order from their object names, lines refer to the two dots they join, and on
 * its first frame a shape walks its child lines to give each dot its neighbours. A dragging line
 * follows the pointer's marker separately from these fixed lines. The win dialog and the star
 * display each play a timed sequence, one as a routine and the other through delayed calls, while
 * level entries supply the star count type.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Game.AudioFx;
using Mahjong.Game.AudioFx.Effects;

namespace Mahjong.Game.Screens.Templates;

/// <summary>Lets a scene set the sorting layer and order of the renderer on its object.</summary>
public class SortingLayerExposed : Component
{
    public string sortingLayerName = "Default";
    public int sortingOrder;

    /// <summary>
    /// The values are copied to the renderer once, so a field changed after the first frame has no
    /// effect on it.
    /// </summary>
    public override void OnFirstFrame()
    {
        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.SortingLayerName = sortingLayerName;
            renderer.SortingOrder = sortingOrder;
        }
    }
}

/// <summary>A dot of a dots-connecting shape: its neighbours, and its places in the drawing order from its name ("3_7_12").</summary>
public class Dot : Component
{
    public const int SequenceSlots = 10;

    public Shape? shape;
    public List<Dot?> dAdjacent = [];
    public SortingLayerExposed? sortingLayerExposed;
    /// <summary>
    /// Filled from the left; unused slots stay 0. The name "3_7_12" gives 3, 7, 12 and seven zeros,
    /// so 0 cannot serve as a real sequence number.
    /// </summary>
    public int[] dotSequenceNumbers = new int[SequenceSlots];

    public override void OnCreated()
    {
        if (GetComponent<CircleCollider2D>() is { } circle)
        {
            // Widens the collider beyond the drawn dot, for example from 0.2 to 0.5. It multiplies
            // the current radius, so running it twice would widen it twice.
            circle.Radius *= 2.5f;
        }
        sortingLayerExposed = SceneObject.AddComponent(new SortingLayerExposed());
        if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.SortingOrder = 0;
        }
        var count = 0;
        foreach (var part in Name.Split('_'))
        {
            // Parsing stops at the first part that is not a number, or once the slots are full:
            // "3_x_12" keeps only the 3, and "Dot_3" keeps nothing.
            if (count == SequenceSlots || !int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            {
                break;
            }
            dotSequenceNumbers[count++] = number;
        }
    }

    /// <summary>
    /// Builds a new list, which matters because Shape goes on adding to the one it passes in. A
    /// component that is not a Dot becomes a null entry, so readers of dAdjacent must skip nulls.
    /// </summary>
    public void SetConnectedDots(IEnumerable<Component?> dots) => dAdjacent = [.. dots.Select(d => d as Dot)];

    public bool AdjacentOf(Dot dot) => dAdjacent.Any(d => d is not null && d == dot);

    /// <summary>
    /// Returns the very dot it was given when that is a neighbour, otherwise null.
    /// </summary>
    public Dot? GetDotAdjacent(Dot adjancentDot) => AdjacentOf(adjancentDot) ? adjancentDot : null;

    public int[] GetSequenceNumbers() => dotSequenceNumbers;

    public bool IsAtSequenceNumber(int sequenceNumber)
    {
        Log.Debug("IsAtSequenceNumber is checking " + Name, this);
        return dotSequenceNumbers.Contains(sequenceNumber);
    }
}

/// <summary>A straight line between two dots, grey until connected.</summary>
public class Line : Component
{
    public static readonly Color Grey = Color.FromBytes(122, 122, 122);
    public static readonly Color Connected = Color.FromBytes(0, 196, 214);

    public Dot? firstDot;
    public Dot? secondDot;
    public Color initialColor = Grey;
    public List<Color> connectColors = [Color.FromBytes(0, 196, 214, 0)];
    public Material? lineMaterial;
    public LineRenderer? lineRenderer;
    public int numberOfConnections = 1;
    public int currentConnection;
    public float lineWidth = 0.11f;
    public float firstPointZPosition = 1f;
    public float secondPointZPosition = 1f;
    public bool reachedLimit;
    public SortingLayerExposed? sortingLayerExposed;

    public override void OnCreated()
    {
        // The line manages its own sorting order, -2 here and -1 once connected, so components
        // that would write another one are turned off.
        foreach (var exposed in GetComponents<SortingLayerExposed>())
        {
            exposed.Enabled = false;
        }
        if (GetComponent<LineRenderer>() is { } renderer)
        {
            renderer.SortingOrder = -2;
        }
    }

    /// <summary>
    /// Replaces whatever colours and width were set earlier, so a width of 0.11 becomes 0.22. The
    /// fields must be set before InitLine, which reads them.
    /// </summary>
    public override void OnFirstFrame()
    {
        reachedLimit = false;
        currentConnection = 0;
        initialColor = Grey;
        connectColors = [Connected];
        lineWidth = 0.22f;
        InitLine();
    }

    /// <summary>
    /// May be called again: it reuses the renderer and material it already has, moves the ends to
    /// the dots' current positions and returns the line to its initial colour. An end without a dot
    /// keeps its old point.
    /// </summary>
    public void InitLine()
    {
        lineRenderer ??= GetComponent<LineRenderer>() ?? SceneObject.AddComponent(new LineRenderer());
        lineRenderer.PositionCount = 2;
        lineMaterial ??= new Material("GUI/Text Shader");
        if (firstDot is not null)
        {
            lineRenderer.SetPosition(0, firstDot.Transform.Position);
        }
        if (secondDot is not null)
        {
            lineRenderer.SetPosition(1, secondDot.Transform.Position);
        }
        lineMaterial.Color = initialColor;
        lineRenderer.SharedMaterial = lineMaterial;
        lineRenderer.StartWidth = lineRenderer.EndWidth = lineWidth;
    }

    /// <summary>
    /// Only x and y come from the argument; z comes from the field. Before InitLine has found or
    /// added a renderer the call does nothing.
    /// </summary>
    public void SetFirstPoint(Vector3 point) => lineRenderer?.SetPosition(0, new Vector3(point.X, point.Y, firstPointZPosition));

    public void SetSecondPoint(Vector3 point) => lineRenderer?.SetPosition(1, new Vector3(point.X, point.Y, secondPointZPosition));

    /// <summary>
    /// An index outside the list is ignored. After the first frame the list holds one colour, so
    /// only 0 has an effect.
    /// </summary>
    public void SetConnectColor(int colorIndex)
    {
        if (colorIndex < 0 || colorIndex >= connectColors.Count || lineMaterial is null)
        {
            return;
        }
        lineMaterial.Color = connectColors[colorIndex];
        if (lineRenderer is not null)
        {
            // Lifts a connected line above the unconnected ones at -2 while keeping it below the
            // dots, which are at 0.
            lineRenderer.SortingOrder = -1;
        }
    }

    public void SetInitialColor()
    {
        if (lineMaterial is not null)
        {
            lineMaterial.Color = initialColor;
        }
    }

    /// <summary>The first line between the two dots, in either order.</summary>
    public static Line? FindLine(Dot dot1, Dot dot2, Line[]? linesComponents) =>
        linesComponents?.FirstOrDefault(l => l.firstDot is not null && l.secondDot is not null
            && ((l.firstDot == dot1 && l.secondDot == dot2) || (l.firstDot == dot2 && l.secondDot == dot1)));
}

/// <summary>A rubber-band line from a fixed point to a dragged marker, which can glide back to the point.</summary>
public class DraggingLine : Component
{
    public Color lineColor;
    public Material? lineMaterial;
    public Vector3 firstPoint;
    public Vector3 secondPoint;
    public LineRenderer? lineRenderer;
    public float lineWidth = 0.22f;
    public float firstPointZPosition = 1f;
    public float secondPointZPosition = 1f;
    /// <summary>
    /// The share of the remaining distance covered per second of frame time, not a speed in units.
    /// </summary>
    public float lerpSpeed = 1f;
    public bool isLerping;
    public Transform? draggingElement;
    public Vector3 draggingElementEulerAngles;
    public Vector3 direction;

    public override void OnFirstFrame() => InitLine();

    /// <summary>
    /// The colour and width fields are read only here, so a later change to them needs another
    /// call.
    /// </summary>
    public void InitLine()
    {
        lineRenderer ??= GetComponent<LineRenderer>() ?? SceneObject.AddComponent(new LineRenderer());
        lineRenderer.PositionCount = 2;
        lineMaterial ??= new Material("Sprites/Default");
        lineMaterial.Color = lineColor;
        lineRenderer.SharedMaterial = lineMaterial;
        lineRenderer.StartWidth = lineRenderer.EndWidth = lineWidth;
    }

    public override void OnEveryFrame()
    {
        if (draggingElement is not null)
        {
            // Points from the marker back to the fixed end.
            direction = firstPoint - draggingElement.Position;
            var euler = draggingElement.EulerAngles;
            // Turns the marker so that its upper side faces away from the fixed point. With the
            // point at (0, 0), a marker at (0, 2) gives direction (0, -2) and an angle of 0, while
            // one at (2, 0) gives -90 degrees.
            draggingElementEulerAngles = new Vector3(euler.X, euler.Y, MathF.Atan2(direction.X, -direction.Y) * (180f / MathF.PI));
            draggingElement.EulerAngles = draggingElementEulerAngles;
        }
        if (isLerping)
        {
            LerpToFirstPoint();
        }
    }

    /// <summary>
    /// Moves the end by a fraction of what is left, so it slows down as it nears the point. At
    /// speed 1 and a frame of 0.02 s a gap of 5 shrinks to 4.9, then to about 4.8. The z value is
    /// kept, and isLerping stays set until Reset or other code clears it.
    /// </summary>
    public void LerpToFirstPoint()
    {
        var t = lerpSpeed * Time.DeltaTime;
        secondPoint = new Vector3(float.Lerp(secondPoint.X, firstPoint.X, t), float.Lerp(secondPoint.Y, firstPoint.Y, t), secondPoint.Z);
        if (draggingElement is not null)
        {
            draggingElement.Position = secondPoint;
            // The glide only approaches its target, so arrival is judged by a tolerance of 0.1 on
            // each axis. The marker is then hidden, while the line itself keeps closing in.
            if (MathF.Abs(secondPoint.X - firstPoint.X) < 0.1f && MathF.Abs(secondPoint.Y - firstPoint.Y) < 0.1f
                && draggingElement.SceneObject.GetComponent<SpriteRenderer>() is { } sprite)
            {
                sprite.Enabled = false;
            }
        }
        RefreshSecondPoint();
    }

    /// <summary>
    /// Stores the point as well as drawing it, because the marker's angle and the glide are
    /// computed from the stored value.
    /// </summary>
    public void SetFirstPoint(Vector3 point)
    {
        firstPoint = new Vector3(point.X, point.Y, firstPointZPosition);
        RefreshFirstPoint();
    }

    public void SetSecondPoint(Vector3 point)
    {
        secondPoint = new Vector3(point.X, point.Y, secondPointZPosition);
        RefreshSecondPoint();
    }

    public void RefreshFirstPoint() => lineRenderer?.SetPosition(0, firstPoint);

    public void RefreshSecondPoint() => lineRenderer?.SetPosition(1, secondPoint);

    /// <summary>
    /// Both ends go to x and y of 0 but keep the z values from their fields. Clearing isLerping
    /// stops the next frame from moving the marker again.
    /// </summary>
    public void Reset()
    {
        SetFirstPoint(Vector3.Zero);
        SetSecondPoint(Vector3.Zero);
        isLerping = false;
        if (draggingElement is not null)
        {
            draggingElement.Position = Vector3.Zero;
            if (draggingElement.SceneObject.GetComponent<SpriteRenderer>() is { } sprite)
            {
                sprite.Enabled = false;
            }
        }
    }

    public void Deactivate() => Reset();
}

/// <summary>A shape of dots and lines: it wires each dot to its neighbours and times its stars by its number.</summary>
public class Shape : Component
{
    public int ID;
    public bool useNumbers;
    public int threeStarsTimePeriod = 10;
    public int twoStarsTimePeriod = 20;
    public int counter;
    /// <summary>
    /// Holds one entry for each line end gathered on the first frame, so a dot with three lines
    /// appears three times and a dot without lines is absent.
    /// </summary>
    public List<Dot> connectedDots = [];
    public int currentCheatDotSequence;

    /// <summary>
    /// Dots are matched to lines by looking at both ends of each line. For dots A, B, C and lines
    /// A-B, B-C, A receives [B], B receives [B, A, C] and C receives [B, A, C, B]; the last list
    /// becomes connectedDots.
    /// </summary>
    public override void OnFirstFrame()
    {
        counter = 0;
        var dots = GetComponentsInChildren<Dot>(includeInactive: true);
        var lines = GetComponentsInChildren<Line>(includeInactive: true);
        // One list for all dots, so that each dot's neighbours also hold those of the dots before it.
        var gathered = new List<Dot>();
        foreach (var dot in dots)
        {
            foreach (var line in lines)
            {
                if (line.firstDot == dot && line.secondDot is not null)
                {
                    gathered.Add(line.secondDot);
                }
                if (line.secondDot == dot && line.firstDot is not null)
                {
                    gathered.Add(line.firstDot);
                }
            }
            dot.SetConnectedDots(gathered);
        }
        connectedDots = gathered;
        // Sequence numbers start at 1, since 0 marks an empty slot in a dot.
        currentCheatDotSequence = 1;
    }

    public void CalculateStarsTimeRange()
    {
        // Each block of twenty IDs adds one step: 1 to 20 give 1, 21 to 40 give 2, and 45 gives 3,
        // so its limits are 30 and 60. Dividing by 20.0 keeps the fraction that Ceiling needs;
        // integer division would lose it.
        var multiplier = (int)Math.Ceiling(ID / 20.0);
        Log.Debug("Shape ID=" + ID + " time multiplier=" + multiplier, this);
        threeStarsTimePeriod = 10 * multiplier;
        twoStarsTimePeriod = 20 * multiplier;
    }

    /// <summary>
    /// Each success moves on to the next number, so repeated calls walk the drawing order, and a
    /// dot with several numbers in its name can come up more than once. When no dot has the current
    /// number the result is null and the position stays put.
    /// </summary>
    public Dot? GetNextDebugDot()
    {
        var dot = connectedDots.FirstOrDefault(d => d.IsAtSequenceNumber(currentCheatDotSequence));
        if (dot is not null)
        {
            currentCheatDotSequence++;
        }
        return dot;
    }
}

/// <summary>A level entry of a level table, numbered from its name ("Level-7").</summary>
public class TableLevel : Component
{
    /// <summary>
    /// The numeric values matter: WinDialog casts them to int and uses them as the number of stars
    /// to fade in.
    /// </summary>
    public enum StarsNumber
    {
        ZERO = 0,
        ONE = 1,
        TWO = 2,
        THREE = 3,
    }

    /// <summary>
    /// -1 means not yet set; any other value is kept, and the name is not read.
    /// </summary>
    public int ID = -1;
    public StarsNumber starsNumber;

    public override void OnFirstFrame()
    {
        if (ID == -1)
        {
            // Only the part after the first dash counts: "Level-7" and "Level-7-b" both give 7. A
            // name without a number there leaves the ID at -1 and the title untouched.
            var parts = Name.Split('-');
            if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                return;
            }
            ID = id;
        }
        // Only an empty title is filled in, so text already placed in the scene is kept.
        if (SceneObject.FindChild("LevelTitle")?.GetComponent<TextMesh>() is { Text.Length: 0 } title)
        {
            title.Text = ID.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>A notice that a dot cannot be taken.</summary>
public class BadDotDialog : Component
{
    public Animator? dialogAnimator;

    public override void OnCreated() => dialogAnimator ??= GetComponent<Animator>();

    public override void OnActivated() => Hide();

    /// <summary>
    /// Without a child named "Text" that has a text component, the message is dropped silently.
    /// </summary>
    public void SetText(string message)
    {
        if (SceneObject.FindChild("Text")?.GetComponent<Engine.UI.Text>() is { } text)
        {
            text.Value = message;
        }
    }

    public void Show() => dialogAnimator?.SetTrigger("Running");

    public void Hide()
    {
        StopAllRoutines();
        dialogAnimator?.SetBool("Running", false);
    }
}

/// <summary>A win dialog that fades in its stars half a second apart, each with its sound.</summary>
public class WinDialog : Component
{
    public const float StarDelay = 0.5f;

    /// <summary>
    /// FadeStars reads this once as it begins, so it must be set before the routine's first step.
    /// </summary>
    public TableLevel.StarsNumber starsNumber;
    public AudioClip? starSoundEffect;
    public Animator? winDialogAnimator;
    public Animator? firstStarFading;
    public Animator? secondStarFading;
    public Animator? thirdStarFading;

    public override void OnCreated()
    {
        winDialogAnimator ??= GetComponent<Animator>();
        firstStarFading ??= SceneObject.Find("FirstStarFading")?.GetComponent<Animator>();
        secondStarFading ??= SceneObject.Find("SecondStarFading")?.GetComponent<Animator>();
        thirdStarFading ??= SceneObject.Find("ThirdStarFading")?.GetComponent<Animator>();
    }

    public override void OnActivated() => Hide();

    public void Show() => winDialogAnimator?.SetTrigger("Running");

    public void Hide()
    {
        // Routines are stopped before the animators are cleared, so that a running fade cannot
        // trigger another star afterwards.
        StopAllRoutines();
        foreach (var animator in new[] { winDialogAnimator, firstStarFading, secondStarFading, thirdStarFading })
        {
            animator?.SetBool("Running", false);
        }
    }

    /// <summary>
    /// An iterator, so calling it does nothing until it is run as a routine. The wait comes before
    /// every star but the first: three stars start at about 0, 0.5 and 1 second. With ZERO the loop
    /// is skipped and only the closing yield remains.
    /// </summary>
    public IEnumerator FadeStars()
    {
        var stars = new[] { firstStarFading, secondStarFading, thirdStarFading };
        var count = (int)starsNumber;
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                yield return new WaitForSeconds(StarDelay);
            }
            SoundFxManager.mInstance?.Play(starSoundEffect);
            if (count == 1)
            {
                // A single star sounds twice: through the effects and once more at the world's origin.
                SoundFxManager.mInstance?.Play(starSoundEffect);
            }
            // The highest enum value, 3, matches the three entries. A missing animator is skipped,
            // but its sound and delay still take place.
            stars[i]?.SetTrigger("Running");
        }
        yield return null;
    }
}

/// <summary>Up to three stars that grow in one after another, each with its sound and message.</summary>
public class StarDisplayController : Component
{
    public SceneObject[] starObjs = [];
    /// <summary>
    /// Runs parallel to starObjs: entry i is the size to which star i grows back.
    /// </summary>
    public Vector3[] originalScale = [];
    public string[] messages = [];
    public SceneObject? ButtonGroup;
    public TextMesh? messageTextMesh;
    public int numOfStars;
    public int currentStarIndex;
    public AudioClip?[] starSounds = [];

    public override void OnCreated()
    {
        messageTextMesh = GetComponentInChildren<TextMesh>(includeInactive: true);
        if (messageTextMesh is not null)
        {
            messageTextMesh.Text = "";
        }
    }

    public override void OnActivated()
    {
        // The array is only ever lengthened; spare entries at its end do no harm, because the loop
        // runs over starObjs.
        if (originalScale.Length < starObjs.Length)
        {
            Array.Resize(ref originalScale, starObjs.Length);
        }
        for (var i = 0; i < starObjs.Length; i++)
        {
            // The size must be saved before the star is shrunk to nothing, as AnimateStar uses it
            // as the target.
            originalScale[i] = starObjs[i].Transform.LocalScale;
            starObjs[i].Transform.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>
    /// Counts are forced into 0 to 3, so 5 becomes 3 and -1 becomes 0, which schedules nothing. The
    /// first star starts after two seconds.
    /// </summary>
    public void ShowStars(int i, string[] messages)
    {
        this.messages = messages;
        Log.Debug("display stars with " + i, this);
        numOfStars = Math.Clamp(i, 0, 3);
        if (numOfStars > 0)
        {
            Invoke(nameof(AnimateStar), 2f);
        }
    }

    /// <summary>
    /// Shows the star at currentStarIndex, then hands over to DoneAnimatingStar, which calls back
    /// here while stars remain. With three stars they start 2, 4 and 6 seconds after ShowStars, and
    /// the last message is cleared at 8. Sound, message and star are each checked against their own
    /// array, so a short one does not break the chain.
    /// </summary>
    public void AnimateStar()
    {
        Log.Debug("AnimateStar numOfStars=" + numOfStars + " currentStarIndex=" + currentStarIndex, this);
        if (currentStarIndex < starSounds.Length)
        {
            SoundFxManager.mInstance?.Play(starSounds[currentStarIndex]);
        }
        if (messageTextMesh is not null)
        {
            messageTextMesh.Transform.LocalScale = Vector3.Zero;
            Tween.ScaleTo(messageTextMesh.SceneObject, Vector3.One, 1f).SetEase(Ease.EaseOutExpo);
            messageTextMesh.Text = currentStarIndex < messages.Length ? messages[currentStarIndex] : "";
            Log.Debug("setting text to " + messageTextMesh.Text, this);
        }
        if (currentStarIndex < starObjs.Length)
        {
            var star = starObjs[currentStarIndex];
            star.Transform.LocalScale = Vector3.Zero;
            Tween.ScaleTo(star, originalScale[currentStarIndex], 2f).SetEase(Ease.EaseInOutBack);
        }
        // The delay equals the star's two-second growth, so one star has finished before the next
        // begins.
        Invoke(nameof(DoneAnimatingStar), 2f);
    }

    public void DoneAnimatingStar()
    {
        if (messageTextMesh is not null)
        {
            messageTextMesh.Text = "";
        }
        // The index moves only while another star is due: with two stars, 0 goes to 1, and then 2
        // < 2 ends the chain.
        if (currentStarIndex + 1 < numOfStars)
        {
            currentStarIndex++;
            AnimateStar();
        }
    }
}

/// <summary>A collectible star: the player's touch sounds it, bursts it and clears it away.</summary>
public class StarScript : Component
{
    public AudioClip? audioClip;
    public ParticleSystem? hitParticleSystem;

    public override void OnFirstFrame() => hitParticleSystem = GetComponentInChildren<ParticleSystem>(includeInactive: true);

    public override void OnTriggerEntered(Component other)
    {
        if (other.SceneObject.Tag == "Player")
        {
            HitByPlayer();
        }
    }

    public void HitByPlayer()
    {
        var source = GetComponent<AudioSource>();
        Log.Debug("audioSource=" + source, this);
        if (source is not null)
        {
            SoundFxManager.mInstance?.Play(source);
        }
        hitParticleSystem?.Play();
        GetComponent<BurstingObjectScript>()?.Burst(SceneObject);
        // The object lives on for eight seconds, so the collider is turned off to keep a second
        // touch from setting it off again.
        if (GetComponent<Collider2D>() is { } collider)
        {
            collider.Enabled = false;
        }
        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.Enabled = false;
        }
        // Hidden at once but destroyed later, which leaves time for the particles and the sound to
        // play out.
        Destroy(SceneObject, 8f);
    }
}

/// <summary>Finds the scene's burst particles; its burst has no visible effect.</summary>
public class BurstingObjectScript : Component
{
    public BurstParticleScript? thisParticleSystem;

    /// <summary>
    /// Found by tag anywhere in the scene, not among this object's children; it stays null if
    /// nothing carries the tag.
    /// </summary>
    public override void OnFirstFrame() => thisParticleSystem = SceneObject.FindWithTag("BurstParticle")?.GetComponent<BurstParticleScript>();

    public void Burst(SceneObject burstingObject)
    {
    }
}

/// <summary>
/// A plain holder for a list of level objects, which starts out empty rather than null.
/// </summary>
public class CDLevels : Component
{
    public List<SceneObject> levels = [];
}

/// <summary>The template's scene names; nothing reads them.</summary>
public static class Scenes
{
    public const string mainScene = "Main";
    public const string htpScene = "HowToPlay";
    public const string settingsSecne = "Settings";
    public const string levelsScene = "Levels";
    public const string gameScene = "level";
    public const string worldsScene = "Worlds";
    /// <summary>
    /// Taken from SceneNames, so it follows that constant, whereas the names above are literals of
    /// their own.
    /// </summary>
    public const string backupScene = SceneNames.Backup;
}
