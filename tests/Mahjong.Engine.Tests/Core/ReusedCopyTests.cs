/*
 * Checks that a copy of a template with ReuseCopies set is kept when its scene is unloaded and
 * handed out again by the next Instantiate, in the state of a new copy. The usual path is to make
 * a copy under the Board object, change it or start work on it, load a scene, then instantiate
 * again and compare references. Links and Face hold the kinds of state that must be restored:
 * references within the tree, lists, a private field and a record of lifecycle calls. Other tests
 * cover the cases where a copy must not return.
 */
using System.Collections;
using System.Numerics;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Core;

/// <summary>Copies of a template that reuses its copies: kept when their scene goes, and made again from those objects.</summary>
public sealed class ReusedCopyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _template;

    /// <summary>
    /// The template is built apart from the scenes, so it outlives the loads that take its copies
    /// away. Board is loaded last because copies need it as their parent.
    /// </summary>
    public ReusedCopyTests()
    {
        _host.Scenes.Register("Board", _ => new SceneObject("Board"));
        _host.Scenes.Register("Title", _ => new SceneObject("Title"));
        _template = BuildTemplate();
        _host.LoadScene("Board");
    }

    public void Dispose() => _host.Dispose();

    private static SceneObject BuildTemplate()
    {
        var tile = SceneObject.CreateTemplate("Tile");
        tile.ReuseCopies = true;
        var image = SceneObject.CreateTemplate("Image");
        image.SetParent(tile);
        image.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var face = image.AddComponent(new Face { Label = "east" });
        var marker = SceneObject.CreateTemplate("Marker");
        marker.SetParent(tile);
        marker.SetActive(false);
        // Links points at the image and face of its own tree, by field, by array and through its
        // constructor. A copy must have these turned to its own image and face, or it would act on
        // the template.
        tile.AddComponent(new Links(face) { ImageObject = image, ImageFace = face, Faces = [face], Numbers = [1, 2] });
        return tile;
    }

    /// <summary>
    /// Looked up afresh on each call, because loading a scene replaces the Board object and a
    /// stored reference would go stale.
    /// </summary>
    private static SceneObject Board() => SceneObject.Find("Board")!;

    private SceneObject CopyUnderBoard() => SceneObject.Instantiate(_template, Board());

    /// <summary>Everything a copy's owner can change, changed.</summary>
    private static void LiveALife(SceneObject copy)
    {
        copy.Name = "East 1";
        copy.Tag = "Picked";
        copy.Layer = 5;
        copy.Transform.LocalPosition = new Vector3(7f, 8f, 9f);
        copy.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var image = copy.FindChild("Image")!;
        image.SetActive(false);
        image.Transform.LocalPosition = Vector3.Zero;
        copy.FindChild("Marker")!.SetActive(true);
        var links = copy.GetComponent<Links>()!;
        // Changing the list in place, not replacing it, shows whether a restore rebuilds the
        // contents: it must go back to [1, 2] and leave the template's list alone.
        links.Numbers.Add(3);
        links.Owned.Clear();
        links.ImageObject = null;
        links.Outside = copy;
        links.Enabled = false;
        image.GetComponent<Face>()!.Label = "west";
    }

    [Fact]
    public void A_copy_gone_with_its_scene_comes_back_exactly_as_a_new_copy_is_made()
    {
        var first = CopyUnderBoard();
        _host.Step();
        LiveALife(first);

        // Loading the scene that is already active still replaces its objects, and that is what
        // sends the first copy to be kept.
        _host.LoadScene("Board");
        var reused = CopyUnderBoard();
        // One copy was kept and the line above has used it, so this one must be built anew. It
        // serves as the yardstick: both go through the same assertions.
        var fresh = CopyUnderBoard();

        Assert.Same(first, reused);
        Assert.NotSame(first, fresh);
        foreach (var copy in (SceneObject[])[reused, fresh])
        {
            Assert.False(copy.IsDestroyed);
            Assert.Equal(("Tile(Clone)", SceneObject.Untagged, 0), (copy.Name, copy.Tag, copy.Layer));
            Assert.Same(Board(), copy.Parent);
            Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
            Assert.Equal(Vector3.One, copy.Transform.LocalScale);
            var image = copy.FindChild("Image")!;
            Assert.True(image.ActiveInHierarchy);
            Assert.False(copy.FindChild("Marker")!.ActiveSelf);
            Assert.Equal(new Vector3(0f, 0.5f, 0f), image.Transform.LocalPosition);
            // The world position is checked beside the local one because the image stood at (7, 8,
            // 9) in its former life. With the root back at the origin and at scale one, it must be
            // (0, 0.5, 0).
            Assert.Equal(new Vector3(0f, 0.5f, 0f), image.Transform.Position);
            var links = copy.GetComponent<Links>()!;
            var face = image.GetComponent<Face>()!;
            Assert.True(links.Enabled);
            Assert.Equal("east", face.Label);
            Assert.Same(image, links.ImageObject);
            Assert.Same(face, links.ImageFace);
            Assert.Same(face, Assert.Single(links.Faces));
            Assert.Same(face, Assert.Single(links.Owned));
            Assert.Null(links.Outside);
            Assert.Equal([1, 2], links.Numbers);
            Assert.NotSame(_template.GetComponent<Links>()!.Numbers, links.Numbers);
            // Its own lifecycle again, from the start.
            Assert.Equal(["Created", "Activated"], links.Calls);
        }
        _host.Step();
        Assert.Equal(["Created", "Activated", "FirstFrame"], reused.GetComponent<Links>()!.Calls);
        Assert.Equal([1, 2], _template.GetComponent<Links>()!.Numbers);
        Assert.Empty(_template.GetComponent<Links>()!.Calls);
    }

    [Fact]
    public void Nothing_left_running_in_a_copys_former_life_reaches_it()
    {
        var first = CopyUnderBoard();
        _host.Step();
        var links = first.GetComponent<Links>()!;
        // Four things are left pending: an endless routine, a delayed call, a tween and a timed
        // destroy. Had any survived the load, it would show below as a "Tick", a "Ring", a moved
        // position or a destroyed object.
        links.StartRoutine(links.Ticking());
        links.Invoke(nameof(Links.Ring), 0.05f);
        Tween.MoveTo(first, new Vector3(100f, 0f, 0f), 0.1f);
        SceneObject.Destroy(first, 0.1f);

        _host.LoadScene("Board");
        var reused = CopyUnderBoard();
        Assert.Same(first, reused);
        // The longest delay above is 0.1 s, so game time past 0.5 s leaves none of them still to
        // come.
        _host.WaitUntil("the old life's waits are over", () => _host.Engine.Time.GameTime > 0.5f, 200);

        Assert.False(reused.IsDestroyed);
        Assert.Equal(Vector3.Zero, reused.Transform.Position);
        Assert.Equal(["Created", "Activated", "FirstFrame"], reused.GetComponent<Links>()!.Calls);
    }

    public static TheoryData<string> ChangedShapes => ["child added", "child destroyed", "component added", "component destroyed", "reparented child"];

    /// <summary>
    /// Restoring puts back values within a known tree, so a copy with a part added, lost or moved
    /// must be given up and a new one built, with the two children the template has.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangedShapes))]
    public void A_copy_whose_tree_changed_during_its_life_is_not_brought_back(string change)
    {
        var first = CopyUnderBoard();
        switch (change)
        {
            case "child added":
                new SceneObject("Extra").SetParent(first);
                break;
            case "child destroyed":
                SceneObject.DestroyImmediate(first.FindChild("Marker"));
                break;
            case "component added":
                first.AddComponent(new Face());
                break;
            case "component destroyed":
                SceneObject.Destroy(first.FindChild("Image")!.GetComponent<Face>());
                break;
            case "reparented child":
                // The marker stays alive under Board, so the copy's tree is short of a child
                // although nothing was destroyed.
                first.FindChild("Marker")!.SetParent(Board());
                break;
        }
        _host.Step();

        _host.LoadScene("Board");
        var next = CopyUnderBoard();

        Assert.NotSame(first, next);
        Assert.True(first.IsDestroyed);
        Assert.Equal(["Image", "Marker"], next.Children.Select(c => c.Name));
    }

    public static TheoryData<string> NotKept => ["destroyed within its scene", "template that does not reuse", "two scenes back"];

    [Theory]
    [MemberData(nameof(NotKept))]
    public void Only_copies_of_a_reusing_template_gone_with_the_last_scene_are_brought_back(string how)
    {
        var template = how == "template that does not reuse" ? Plain() : _template;
        var first = SceneObject.Instantiate(template, Board());
        switch (how)
        {
            case "destroyed within its scene":
                SceneObject.DestroyImmediate(first);
                break;
            case "two scenes back":
                // The copy goes with Board at this load and is not asked for while Title is
                // active. The load of Board below then ends its chance: a kept copy lasts for one
                // scene.
                _host.LoadScene("Title");
                break;
        }

        _host.LoadScene("Board");
        var next = SceneObject.Instantiate(template, Board());

        Assert.NotSame(first, next);
        Assert.True(first.IsDestroyed);

        SceneObject Plain()
        {
            var plain = BuildTemplate();
            // Same tree and components as the reusing template, so the flag is the sole difference
            // this case tests.
            plain.ReuseCopies = false;
            return plain;
        }
    }

    private sealed class Face : Component
    {
        public string Label = "";
    }

    /// <summary>
    /// There is no parameterless constructor and the list it fills is private and readonly, so
    /// copying and restoring must handle state that cannot be set through public members.
    /// </summary>
    private sealed class Links(Face face) : Component
    {
        private readonly List<Face> _owned = [face];

        public SceneObject? ImageObject;
        public Face? ImageFace;
        public Face[] Faces = [];
        public SceneObject? Outside;
        public List<int> Numbers = [];
        public List<string> Calls = [];

        public List<Face> Owned => _owned;

        public override void OnCreated() => Calls.Add("Created");

        public override void OnActivated() => Calls.Add("Activated");

        public override void OnFirstFrame() => Calls.Add("FirstFrame");

        public void Ring() => Calls.Add("Ring");

        public IEnumerator Ticking()
        {
            while (true)
            {
                Calls.Add("Tick");
                yield return null;
            }
        }
    }
}
