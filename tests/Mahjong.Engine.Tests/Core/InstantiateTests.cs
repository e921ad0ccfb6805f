/*
 * Checks what a copy made by SceneObject.Instantiate shares with its original and what it gets
 * anew. BuildTemplate makes a small tree whose TileLinks component holds references in several
 * shapes, and the tests look at where those point after copying. RemapWith chooses between the two
 * ways of copying fields, so that the same assertions run against both. Further tests cover
 * lifecycle calls, copies placed inside their original, child lists and the transform arithmetic
 * that keeps world placement.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own host,
    /// disposed afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds Tile with an Image child that carries a Face. The padding children only make the tree
    /// bigger; they go in first, so Image is the last child and has to be found behind them.
    /// </summary>
    private static SceneObject BuildTemplate(SceneObject outside, int padding = 0)
    {
        var tile = SceneObject.CreateTemplate("Tile");
        for (var i = 0; i < padding; i++)
        {
            SceneObject.CreateTemplate("Padding" + i).SetParent(tile);
        }
        var image = SceneObject.CreateTemplate("Image");
        image.SetParent(tile);
        image.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var face = image.AddComponent(new Face { Label = "east" });
        tile.AddComponent(new TileLinks
        {
            ImageObject = image,
            ImageFace = face,
            ImageTransform = image.Transform,
            Faces = [face],
            FaceList = [face, null],
            Outside = outside,
            Numbers = [1, 2],
        });
        return tile;
    }

    // A type's first copies are memberwise copies remapped by reflection, later ones are written and remapped by
    // steps made on a worker: both must agree.
    private static void RemapWith(bool compiled, SceneObject template)
    {
        foreach (var o in template.SelfAndDescendants())
        {
            foreach (var c in o.ComponentList)
            {
                // The choice is stored on the type info, which components of one type share, so it
                // also governs the copies made from this template.
                c.TypeInfo.Remapper = compiled ? ObjectCloner.CompiledRemapperOf(c.GetType()) : ObjectCloner.InterpretedRemapperOf(c.GetType());
                // Claimed, so that no worker puts a step in place of the one chosen here.
                c.TypeInfo.TryClaimFieldCopier();
                // Null keeps the type on memberwise copies. The claim above has to come first, or
                // a worker could fill this in meanwhile.
                c.TypeInfo.FieldCopier = compiled ? ObjectCloner.FieldCopierFor(c.GetType()) : null;
            }
        }
    }

    // A small tree's copies are looked up along the copied pairs, a big one's in a table made for the copy.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(true, 40)]
    [InlineData(false, 40)]
    public void A_copy_of_a_template_points_inside_itself_and_shares_outside_references(bool compiledRemap, int padding)
    {
        var outside = new SceneObject("Board");
        var template = BuildTemplate(outside, padding);
        RemapWith(compiledRemap, template);
        var original = template.GetComponent<TileLinks>()!;

        // The outside object is both the parent of the copy and a reference held by it. Being the
        // parent must not make it count as part of the copied tree.
        var copy = SceneObject.Instantiate(template, outside);
        var links = copy.GetComponent<TileLinks>()!;
        var copiedImage = copy.FindChild("Image")!;

        Assert.Same(copiedImage, links.ImageObject);
        Assert.Same(copiedImage.GetComponent<Face>(), links.ImageFace);
        Assert.Same(copiedImage.Transform, links.ImageTransform);
        Assert.Same(links.ImageFace, links.Faces[0]);
        Assert.Same(links.ImageFace, links.FaceList[0]);
        // An empty entry stays in its place as null; it is neither dropped nor an error.
        Assert.Null(links.FaceList[1]);
        Assert.Same(outside, links.Outside);
        // Lists are copied even when their items need no remapping. The Add further down proves
        // it: the copy's list grows to three items while the template's keeps two.
        Assert.NotSame(original.Numbers, links.Numbers);
        Assert.Equal("east", links.ImageFace!.Label);
        Assert.Same(outside, copy.Parent);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), copiedImage.Transform.LocalPosition);

        // The template itself stays dormant and untouched.
        Assert.Equal(0, original.CreatedCalls);
        // The parent is live, so OnCreated runs inside Instantiate without a frame being stepped.
        // The count is the template's 0 plus this one call.
        Assert.Equal(1, links.CreatedCalls);
        links.Numbers.Add(3);
        Assert.Equal([1, 2], original.Numbers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Read_only_untyped_and_handler_fields_of_a_copy_follow_the_same_rules(bool compiledRemap)
    {
        var tile = SceneObject.CreateTemplate("Tile");
        var image = SceneObject.CreateTemplate("Image");
        image.SetParent(tile);
        var face = image.AddComponent(new Face());
        // Covers three awkward fields: a read-only list, a reference typed as plain object, and a
        // delegate.
        var odd = tile.AddComponent(new OddFields(face) { Anything = image, Picked = () => { } });
        RemapWith(compiledRemap, tile);

        var copy = SceneObject.Instantiate(tile).GetComponent<OddFields>()!;

        var copiedFace = copy.SceneObject.FindChild("Image")!.GetComponent<Face>();
        // The read-only list is replaced by a new one whose single face is the copied face, not
        // the template's.
        Assert.Same(copiedFace, Assert.Single(copy.Owned));
        Assert.NotSame(odd.Owned, copy.Owned);
        Assert.Same(copiedFace!.SceneObject, copy.Anything);
        // Handlers are not carried over to a copy, while the original keeps its own.
        Assert.Null(copy.Picked);
        Assert.NotNull(odd.Picked);
    }

    [Fact]
    public void Copies_written_by_the_field_copy_step_match_the_first_memberwise_ones()
    {
        var template = SceneObject.CreateTemplate("Tile");
        // The id reaches its read-only field through the constructor, and Instantiate is never
        // told it, so a 7 in the copy shows that the field itself was copied. Enabled is false to
        // check that the flag is copied too.
        template.AddComponent(new Numbered(7) { Label = "east", Enabled = false });
        var first = SceneObject.Instantiate(template).GetComponent<Numbered>()!;
        var info = first.TypeInfo;
        // The step is made in the background, so the test waits for it. After 30 seconds SpinUntil
        // returns false and the test fails with the message instead of hanging.
        Assert.True(SpinWait.SpinUntil(() => info.FieldCopier is not null, TimeSpan.FromSeconds(30)), "the field-copy step was never made");

        // Made once the field copier is in place, unlike the first copy, so comparing the two
        // compares both ways of copying.
        var later = SceneObject.Instantiate(template).GetComponent<Numbered>()!;

        Assert.Equal((7, "east", false), (first.Id, first.Label, first.Enabled));
        Assert.Equal((first.Id, first.Label, first.Enabled), (later.Id, later.Label, later.Enabled));
        Assert.Same(info, later.TypeInfo);
        Assert.NotSame(first.Scores, later.Scores);
        Assert.Equal([1, 2], later.Scores);
    }

    [Fact]
    public void A_copy_of_a_live_object_runs_its_own_lifecycle_and_keeps_world_placement_without_parent()
    {
        var board = new SceneObject("Board");
        board.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var tile = SceneObject.Instantiate(BuildTemplate(board), board);
        tile.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        tile.GetComponent<TileLinks>()!.Changed = () => { };
        _host.Step();

        // No parent is given, so the twin becomes a root and takes the world position as its own:
        // the board's (10, 0, 0) plus the tile's (1, 2, 0) is (11, 2, 0).
        var twin = SceneObject.Instantiate(tile);
        Assert.Null(twin.Parent);
        Assert.Equal(new Vector3(11f, 2f, 0f), twin.Transform.Position);
        var links = twin.GetComponent<TileLinks>()!;
        Assert.Null(links.Changed);
        // Field values are copied from the live original (1), then the copy gets its own OnCreated.
        Assert.Equal(2, links.CreatedCalls);
        Assert.Same(twin.FindChild("Image"), links.ImageObject);
    }

    [Fact]
    public void A_copy_placed_under_a_child_of_its_original_copies_the_tree_as_it_was()
    {
        var board = new SceneObject("Board");
        var tile = SceneObject.Instantiate(BuildTemplate(board), board);
        var image = tile.FindChild("Image")!;

        // The new parent lies inside the tree being copied. If the copy were attached before the
        // children were gathered, it would turn up among its own descendants.
        var inner = SceneObject.Instantiate(tile, image);

        Assert.Same(image, inner.Parent);
        var innerImage = Assert.Single(inner.Children);
        Assert.Empty(innerImage.Children);
        Assert.Same(innerImage, inner.GetComponent<TileLinks>()!.ImageObject);
    }

    [Fact]
    public void Leaves_given_a_child_keep_it_to_themselves()
    {
        var template = SceneObject.CreateTemplate("Leaf");
        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        var plain = new SceneObject("Plain");

        // If childless copies shared one child list with each other or with the template, this
        // child would show up under all of them.
        new SceneObject("Child").SetParent(first);
        SceneObject.Instantiate(template, plain);

        Assert.Equal("Child", Assert.Single(first.Children).Name);
        Assert.Empty(second.Children);
        Assert.Empty(template.Children);
        Assert.Equal("Leaf(Clone)", Assert.Single(plain.Children).Name);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var template = BuildTemplate(new SceneObject("x"));
        var face = template.FindChild("Image")!.GetComponent<Face>()!;
        // Copying a component copies the object it sits on. Here that is Image alone, not the Tile
        // above it, hence the name Image(Clone).
        var copiedFace = SceneObject.Instantiate(face);
        Assert.NotSame(face, copiedFace);
        Assert.Equal("Image(Clone)", copiedFace.Name);
    }

    [Fact]
    public void Euler_angles_and_parenting_keep_the_world_placement()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(5f, 3f, 0f);
        // The child lies (0, 3, 0) from the parent. Undoing the parent's 90 degree turn gives (3,
        // 0, 0), and dividing by its scale of 2 gives the local (1.5, 0, 0). The child keeps
        // facing as before, so its local angle is -90, read back as 270.
        child.SetParent(parent);

        AssertClose(new Vector3(5f, 3f, 0f), child.Transform.Position);
        AssertClose(new Vector3(1.5f, 0f, 0f), child.Transform.LocalPosition);
        AssertClose(new Vector3(0f, 0f, 270f), child.Transform.LocalEulerAngles);
        AssertClose(new Vector3(2f, 0f, 0f), parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector3(2f, 0f, 0f))));

        // Without worldPositionStays the local values are kept as they are, so (1.5, 0, 0) is now
        // the world position.
        child.SetParent(null, worldPositionStays: false);
        AssertClose(new Vector3(1.5f, 0f, 0f), child.Transform.Position);

        var turned = new SceneObject("turned");
        turned.Transform.LocalEulerAngles = new Vector3(30f, 45f, 60f);
        // Three different angles at once would expose a mismatch in axis order between setting and
        // reading.
        AssertClose(new Vector3(30f, 45f, 60f), turned.Transform.LocalEulerAngles);
        // The move follows the object's own axes. Starting from the origin, one unit along X ends
        // exactly at its Right vector.
        turned.Transform.Translate(Vector3.UnitX);
        AssertClose(turned.Transform.Right, turned.Transform.Position);
    }

    /// <summary>
    /// Allows a distance of 0.001, because rotations go through floating-point trigonometry. It
    /// serves for angles too, where 270 and -90 do not count as equal.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    private sealed class Face : Component
    {
        public string Label = "";
    }

    private sealed class Numbered(int id) : Component
    {
        private readonly int _id = id;

        public string Label = "";

        public List<int> Scores = [1, 2];

        public int Id => _id;
    }

    private sealed class OddFields(Face face) : Component
    {
        private readonly List<Face> _owned = [face];

        public object? Anything;

        public Action? Picked;

        public List<Face> Owned => _owned;
    }

    private sealed class TileLinks : Component
    {
        public SceneObject? ImageObject;
        public Face? ImageFace;
        public Transform? ImageTransform;
        public Face[] Faces = [];
        public List<Face?> FaceList = [];
        public SceneObject? Outside;
        public List<int> Numbers = [];
        public Action? Changed;
        /// <summary>
        /// An ordinary field, so a copy starts from its original's count before its own OnCreated
        /// adds one.
        /// </summary>
        public int CreatedCalls;

        public override void OnCreated() => CreatedCalls++;
    }
}
