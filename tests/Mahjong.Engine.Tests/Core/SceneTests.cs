/*
 * Checks how scenes are loaded, replaced and raised, how singletons live across loads, and how a
 * child is looked up by name or path. The constructor registers two scenes whose builders add a
 * Recorder to one shared journal, and tests load them through the host or SceneManager, step
 * frames and compare the journal or the active scene's name. Loads through the host take effect at
 * once, while those asked for during a frame or made asynchronously need a Step to finish.
 */
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public SceneTests()
    {
        _host.Scenes.Register("Title", _ => Recorder.On("title", _journal));
        _host.Scenes.Register("Game", _ => Recorder.On("game", _journal));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_the_kept_ones()
    {
        _host.LoadScene("Title");
        var keeper = Recorder.On("keeper", _journal);
        keeper.SceneObject.KeepAcrossSceneLoads();
        var unloaded = new List<string>();
        _host.Engine.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        _host.Step();
        // Clearing drops the calls from the first load and step, so what follows is the work of
        // the second load alone.
        _journal.Clear();

        _host.LoadScene("Game");
        // The old scene is torn down before the new one is created. The kept object writes nothing
        // here, as it is neither deactivated nor created again.
        Assert.Equal(["title.Deactivated", "title.Destroyed", "game.Created", "game.Activated"], _journal);
        Assert.Equal(["Title"], unloaded);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(SceneObject.Find("keeper"));
        Assert.Null(SceneObject.Find("title"));
    }

    [Fact]
    public void A_scene_is_raised_once_its_whole_tree_stands_in_tree_order()
    {
        FindsAtCreation? controller = null;
        _host.Scenes.Register("Board", _ =>
        {
            // The controller comes first and looks up what is built after it.
            controller = new SceneObject("controller").AddComponent(new FindsAtCreation { Journal = _journal });
            var container = Recorder.On("container", _journal);
            Recorder.On("layer", _journal, container.SceneObject);
            Recorder.On("hidden", _journal).SceneObject.SetActive(false);
            // Still empty inside the builder: lifecycle calls wait until it returns. That is how
            // the controller, first in the tree, can find a layer built after it. The hidden
            // object gets no call at all while it is inactive.
            Assert.Empty(_journal);
        });

        _host.LoadScene("Board");

        Assert.NotNull(controller!.Found);
        Assert.Equal(
            ["controller.Created", "controller.Activated", "container.Created", "container.Activated", "layer.Created", "layer.Activated"],
            _journal);
        _journal.Clear();
        _host.Step();
        Assert.Equal("controller.FirstFrame", _journal[0]);
    }

    [Fact]
    public void A_load_requested_during_a_frame_happens_at_its_end()
    {
        _host.LoadScene("Title");
        new SceneObject("loader").AddComponent<LoadGameOnFirstFrame>();
        _host.Step();
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        // The title object still had its EveryFrame in the frame that asked for the load, so the
        // request did not cut the frame short.
        Assert.Contains("title.EveryFrame", _journal);
    }

    [Fact]
    public void An_async_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        _host.LoadScene("Title");
        var op = SceneManager.LoadSceneAsync("Game");
        op.AllowSceneActivation = false;
        // Ten frames make no difference: progress holds at 0.9 and Title stays active until
        // activation is allowed, after which one frame finishes the load.
        _host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Title", SceneManager.ActiveSceneName);

        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.Equal(0f, _host.Engine.Time.TimeSinceSceneLoad);
    }

    [Fact]
    public void An_unknown_scene_is_a_logged_error_and_the_current_scene_stays()
    {
        _host.ExpectError("SceneDirector::LoadScene unknown scene \"Nowhere\"");
        _host.ExpectError("SceneDirector::LoadSceneAsync unknown scene \"Nowhere\"");
        _host.LoadScene("Title");
        _host.LoadScene("Nowhere");
        var op = SceneManager.LoadSceneAsync("Nowhere");
        Assert.Equal("Title", SceneManager.ActiveSceneName);
        // The operation comes back already done as well as failed, so a caller that waits on
        // IsDone is not left waiting for a scene that cannot load.
        Assert.True(op.IsDone && op.Failed);
        Assert.Equal(2, _host.Log.Errors.Count(e => e.Message.Contains("Nowhere", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_instance_is_kept_and_later_duplicates_are_destroyed()
    {
        _host.LoadScene("Title");
        var first = new SceneObject("manager").AddComponent<Manager>();
        var second = new SceneObject("manager").AddComponent<Manager>();
        _host.Step();
        Assert.Same(first, Manager.Instance);
        Assert.True(second.IsDestroyed);

        _host.LoadScene("Game");
        // The first manager has survived the load although this test did not ask to keep it, so
        // KeepFirst has to see to that; the newcomer gives way just as the second one did.
        var third = new SceneObject("manager").AddComponent<Manager>();
        _host.Step();
        Assert.False(first.IsDestroyed);
        Assert.True(third.IsDestroyed);
    }

    [Fact]
    public void A_singleton_of_a_disposed_engine_does_not_block_a_new_one()
    {
        // The field is static and outlives a test's engine, so it is reset here. The block below
        // then leaves an instance of a disposed engine in it, which must not count as the first.
        Manager.Instance = null;
        using (new HeadlessHost())
        {
            new SceneObject("m").AddComponent<Manager>();
        }
        using var host = new HeadlessHost();
        var fresh = new SceneObject("m").AddComponent<Manager>();
        Assert.Same(fresh, Manager.Instance);
    }

    [Theory]
    [InlineData("Image", "live Image")]
    [InlineData("Hidden", "Hidden")]
    [InlineData("Image/Face", "Face")]
    [InlineData("/Image//Face/", "Face")]
    [InlineData("", null)]
    [InlineData("Ima", null)]
    [InlineData("Missing/Face", null)]
    // A bare name is a child's: the grandchild needs its path.
    [InlineData("Face", null)]
    public void A_child_is_found_by_name_or_path_skipping_destroyed_ones(string nameOrPath, string? expected)
    {
        var tile = SceneObject.CreateTemplate("Tile");
        // This destroyed child comes before the live one and has the same name, so a lookup that
        // took the first match would return the wrong object. For the same reason the final check
        // tells them apart by reference.
        var gone = SceneObject.CreateTemplate("Image");
        gone.SetParent(tile);
        SceneObject.Destroy(gone);
        var image = SceneObject.CreateTemplate("Image");
        image.SetParent(tile);
        SceneObject.CreateTemplate("Face").SetParent(image);
        var hidden = SceneObject.CreateTemplate("Hidden");
        hidden.SetParent(tile);
        hidden.SetActive(false);

        var found = tile.FindChild(nameOrPath);

        Assert.Equal(expected, found is null ? null : ReferenceEquals(found, image) ? "live Image" : found.Name);
    }

    private sealed class LoadGameOnFirstFrame : Component
    {
        public override void OnFirstFrame() => SceneManager.LoadScene("Game");
    }

    private sealed class Manager : Component
    {
        public static Manager? Instance;

        public override void OnCreated() => Singleton.KeepFirst(this, ref Instance);
    }

    private sealed class FindsAtCreation : Recorder
    {
        public SceneObject? Found;

        public override void OnCreated()
        {
            // The base call goes first so that "controller.Created" is journalled as for any
            // recorder.
            base.OnCreated();
            Found = SceneObject.Find("container/layer");
        }
    }
}
