using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.TestSupport;

namespace Mahjong.Bench.Goals;

/// <summary>Copying the tile template into a dealt board's container, activation included, as the board build does.</summary>
internal sealed class TemplateCopyGoal : IGoal
{
    private const int CopiesPerRound = 200;

    public string Area => "template";

    public IEnumerable<GoalFigure> Measure()
    {
        using var board = BoardFixture.Build(Layouts.Pyramid144, level: 5);
        using var scope = board.Host.Engine.MakeCurrent();
        var template = CurrentGameSettings.instance!.tileControllerPrefab!;
        var parent = SceneObject.Find("TilesContainer")!;
        var copies = new List<SceneObject>(CopiesPerRound);
        void Copy() => copies.Add(SceneObject.Instantiate(template, parent).SceneObject);
        void DestroyCopies()
        {
            foreach (var copy in copies)
            {
                SceneObject.DestroyImmediate(copy);
            }
            copies.Clear();
            // A frame, as the game runs between its copies: the engine lets go of destroyed components at the
            // start of each. Without it every copy ever made stays listed, and the lists' growth and the
            // collector's walks through them are timed with the copies.
            board.Host.Step();
        }
        // Warmed until the runtime has compiled the copy path fully, as a board build after the first few is.
        Sampling.WarmUntilCompiled(TimeSpan.FromSeconds(1.5), () =>
        {
            DestroyCopies();
            for (var i = 0; i < CopiesPerRound; i++)
            {
                Copy();
            }
        });
        var (seconds, bytes) = Sampling.Best(rounds: 9, callsPerRound: CopiesPerRound, Copy, DestroyCopies);
        DestroyCopies();
        // The copy of the tree alone, without registering or waking its components.
        var (tree, treeBytes) = Sampling.Best(rounds: 9, callsPerRound: CopiesPerRound, () => copies.Add(ObjectCloner.Clone(template.SceneObject, board.Host.Engine, null, register: false)), DestroyCopies);
        DestroyCopies();
        Console.WriteLine($"// of which the copy of the tree alone: {tree * 1e6:0.0} µs, {treeBytes / 1024:0.0} KB");
        yield return new GoalFigure("Template copy of one tile", seconds * 1e6, 2, "µs");
        Console.WriteLine($"// template copy of one tile allocates {bytes / 1024:0.0} KB");

        // As a board after the first makes its tiles: the copies went with their scene, and come back restored.
        const string Scene = "TemplateCopyBench";
        board.Host.Scenes.Register(Scene, _ => new SceneObject("TilesContainer"));
        var container = parent;
        void NextScene()
        {
            copies.Clear();
            board.Host.LoadScene(Scene);
            container = SceneObject.Find("TilesContainer")!;
        }
        void CopyIntoScene() => copies.Add(SceneObject.Instantiate(template, container).SceneObject);
        Sampling.WarmUntilCompiled(TimeSpan.FromSeconds(1.5), () =>
        {
            NextScene();
            for (var i = 0; i < CopiesPerRound; i++)
            {
                CopyIntoScene();
            }
        });
        var previous = new HashSet<SceneObject>();
        var (reusedSeconds, reusedBytes) = Sampling.Best(rounds: 9, callsPerRound: CopiesPerRound, CopyIntoScene, () =>
        {
            previous = [.. copies];
            NextScene();
        });
        if (!copies.All(previous.Contains))
        {
            throw new InvalidOperationException("the tile template's copies were made anew, not restored");
        }
        Console.WriteLine($"// a kept copy restored allocates {reusedBytes / 1024:0.00} KB");
        yield return new GoalFigure("Template copy of one tile, restored from a copy its scene left (the boards after the first)", reusedSeconds * 1e6, 2, "µs");
    }
}
