/*
 * Measures online backup and restore against a game server started in this same process on a
 * temporary database. Two paths reach it: Backup and Restore each start a headless engine, open
 * the backup screen and let Run step frames until the screen shows a result, while Load posts form
 * requests straight to the server from many tasks. The restore needs the id that a backup
 * returned, so the order is fixed. Start points static settings and the static level store at the
 * current host, so the engine runs follow one another, each disposing its host before the next
 * begins. NestedRefusal uses neither server nor engine and times the payload parser alone.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Mahjong.Content;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Backup;
using Mahjong.Server;

namespace Mahjong.Bench.Goals;

/// <summary>
/// Backup and restore of a 6,000-board player through the backup screen against the local server (the worst
/// frame of each, and each one's whole time next to the pacing its routines keep, one frame per step at 60 fps);
/// then the local server under 200 concurrent backups and restores of such payloads from 50 clients.
/// </summary>
public sealed class OnlineGoals : IGoal
{
    /// <summary>
    /// The literal "6000" posted by Load, the 6201 in the backup pacing and the figure titles do
    /// not follow this constant; change them together.
    /// </summary>
    private const int Boards = 6000;
    private const int Clients = 50;
    /// <summary>
    /// One exchange is a backup followed by a restore of it, so a full run sends 400 requests.
    /// </summary>
    private const int Exchanges = 200;

    public string Area => "online";

    /// <summary>
    /// Returns a finished array, not a lazy sequence: all measuring is done, and the server
    /// stopped, before the caller sees the first figure.
    /// </summary>
    public IEnumerable<GoalFigure> Measure()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mahjong-bench-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Every client of the load below is this machine's one address: the per-address limit is lifted for it.
        var app = GameServer.Build(new GameServerOptions { DatabasePath = Path.Combine(folder, "backups.db"), RequestsPerMinute = int.MaxValue });
        app.StartAsync().GetAwaiter().GetResult();
        try
        {
            var address = GameServer.Address(app);
            // Once to warm the code up, then measured.
            Restore(address, Backup(address).Id);
            var (backupWorst, backupSeconds, _, id) = Backup(address);
            var (restoreWorst, restoreSeconds, _) = Restore(address, id);
            // The routines' own pacing: a backup gives up the frame after every 50 levels of each of its 8 families; a restore
            // after every 1,000 elements and every 50 matches of each family's walk over the payload's elements.
            var elements = 7 * Boards + 60;
            // Integer division: 6201 / 50 is 124, so 8 * 125 + 6 = 1,006 frames, or 16.8 s at 60
            // fps.
            var backupPacing = 8 * (6201 / 50 + 1) + 6;
            // With 42,060 elements this is 8 * (42 + 120) + 6 = 1,302 frames, or 21.7 s at 60 fps.
            var restorePacing = 8 * (elements / 1000 + Boards / 50) + 6;
            Console.WriteLine($"// online: backup {backupSeconds:F2} s with the frames stepped at once; its pacing alone, {backupPacing} frames at 60 fps: {backupPacing / 60.0:F1} s");
            Console.WriteLine($"// online: restore {restoreSeconds:F2} s with the frames stepped at once; its pacing alone, {restorePacing} frames at 60 fps: {restorePacing / 60.0:F1} s");
            var (lost, unequal, p99, memory) = Load(address);
            var refusal = NestedRefusal();
            Console.WriteLine($"// online: server, {Exchanges} backups and restores from {Clients} clients: p99 {p99:F0} ms, {lost} lost, {unequal} unequal, process memory after {memory:F0} MB");
            return
            [
                new("backup of a 6,000-board player: worst frame", backupWorst, 16.7, "ms"),
                new("restore of the same: worst frame", restoreWorst, 16.7, "ms"),
                new($"server: requests lost of {2 * Exchanges}", lost, 0, ""),
                new($"server: restores unequal to their backup of {Exchanges}", unequal, 0, ""),
                new("payload of 100,000 nested elements: refused in", refusal, 100, "ms"),
            ];
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
            // Pooled connections can keep the database file open after the server is gone; they
            // are closed before the folder is deleted, since an open file can block that.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder.
            }
        }
    }

    /// <summary>Milliseconds the payload reader takes to refuse 100,000 nested elements, the best of three.</summary>
    private static double NestedRefusal()
    {
        // Every tag is closed in turn, so the text is well formed and about 2.5 million characters
        // long. It is built once, outside the timed part.
        var payload = "<zrk><sv>1</sv>" + string.Concat(Enumerable.Repeat("<level1wins>", 100_000)) + string.Concat(Enumerable.Repeat("</level1wins>", 100_000)) + "</zrk>";
        var best = double.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            var started = Stopwatch.GetTimestamp();
            // A null result is the refusal; anything else stops the benchmark, because the time
            // would then measure a successful read.
            if (BackupPayload.Parse(payload, out _) is not null)
            {
                throw new InvalidOperationException("A payload of nested elements was read.");
            }
            best = Math.Min(best, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return best;
    }

    /// <summary>
    /// Fills the level store with seven values for each board, 42,000 in all, then times the
    /// screen's backup. Filling and opening the screen stay outside the timing.
    /// </summary>
    private static (double Worst, double Seconds, int Frames, string Id) Backup(string server)
    {
        using var host = Start(server);
        for (var n = 1; n <= Boards; n++)
        {
            // Runs from 1 to 4 and is never zero, so each board has a win for Restore's completed
            // count to find. Board 5 gets 2 wins.
            LevelManager.SetInt("level" + n + "wins", 1 + (n % 4));
            LevelManager.SetInt("level" + n + "bestTime", 60_000 + n);
            LevelManager.SetInt("prv" + n + "bst", 70_000 + n);
            LevelManager.SetInt("lvl" + n + "sfl", n % 3);
            LevelManager.SetInt("lvl" + n + "hint", n % 2);
            LevelManager.SetInt("lvl" + n + "dim", 1);
            LevelManager.SetInt("lvl" + n + "statV", 3);
        }
        var screen = Open(host);
        // Either section ends the run, so a backup that fails stops the stepping as well.
        var (worst, seconds, frames) = Run(host, screen.OnBackupButtonClicked, () => screen.backupSuccessSubSection!.ActiveSelf || screen.backupErrorSubSection!.ActiveSelf);
        return (worst, seconds, frames, screen.backupIDField!.Value);
    }

    private static (double Worst, double Seconds, int Frames) Restore(string server, string id)
    {
        using var host = Start(server);
        var screen = Open(host);
        screen.OnRestoreButtonClicked();
        // The screen gets a frame to act on the button before the id is entered.
        host.Step();
        screen.restoreIDField!.SetValue(id, false);
        var result = Run(host, screen.OnRestoreStep2ButtonClicked, () => screen.restoreSuccessSubSection!.ActiveSelf || screen.restoreErrorSubSection!.ActiveSelf);
        // Run also ends on the error section, so this count is what tells a real restore from a
        // failed one.
        if (LevelManager.GetNumOfBoardsCompleted() != Boards)
        {
            throw new InvalidOperationException("The restore did not bring back every board.");
        }
        return result;
    }

    /// <summary>
    /// Makes an engine with the game's content, aimed at the given server, and leaves the player on
    /// the save manager. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Start(string server)
    {
        var host = new HeadlessHost();
        // Detached so that log lines are not gathered in the host's log during timed frames.
        host.Engine.Logger.RemoveSink(host.Log);
        GameContent.Register(host.Engine);
        ServerSettings.GAME_SERVER = server;
        host.Step();
        // A player of thousands of boards keeps them in the game's own save files; a fresh folder has none to load yet.
        host.AllowError("SaveManager::");
        LevelManager.SetHasSwitchedToSaveManager(true);
        SaveManager.Instance!.LoadIfUsingSaveManager(false, true);
        host.Step();
        return host;
    }

    private static BackupScreenController Open(HeadlessHost host)
    {
        host.LoadScene(BackupScene.Name);
        host.Step(2);
        return SceneObject.FindObjectOfType<BackupScreenController>()!;
    }

    /// <summary>Starts with <paramref name="start"/> and steps until <paramref name="done"/>: the worst frame, the whole time, the frames.</summary>
    private static (double Worst, double Seconds, int Frames) Run(HeadlessHost host, Action start, Func<bool> done)
    {
        // The whole time includes the call to start and the slow-frame reports; the worst frame
        // covers only the steps.
        var whole = Stopwatch.StartNew();
        start();
        var worst = 0.0;
        var frames = 0;
        var frame = new Stopwatch();
        while (!done())
        {
            // Taken before the step so that the differences afterwards belong to this frame alone:
            // zero means no collection ran in it.
            var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            var paused = GC.GetTotalPauseDuration();
            frame.Restart();
            host.Step();
            var collected = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcs;
            // Recorded before the report below, whose own cost therefore stays out of the figure.
            worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
            if (frame.Elapsed.TotalMilliseconds > 16.7)
            {
                var screen = SceneObject.FindObjectOfType<BackupScreenController>();
                var last = GC.GetGCMemoryInfo(GCKind.Any);
                var collections = collected == 0 ? "no collection" : $"{collected} collections pausing it {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} ms (the last of generation {last.Generation}, {last.PromotedBytes / 1e6:F1} MB kept)";
                Console.WriteLine($"// online: slow frame: {frame.Elapsed.TotalMilliseconds:F1} ms at \"{screen?.processingMessageText?.Value}\" {screen?.processingStepText?.Value}, {collections}");
            }
            frames++;
        }
        return (worst, whole.Elapsed.TotalSeconds, frames);
    }

    private static (int Lost, int Unequal, double P99, double MemoryMb) Load(string server)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(2) };
        var latencies = new ConcurrentBag<double>();
        var lost = 0;
        var unequal = 0;
        // Increment returns the new value, so starting at -1 hands out 0 to 199, each number to
        // just one client.
        var next = -1;
        var clients = Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < Exchanges)
            {
                var payload = Payload(i);
                var watch = Stopwatch.StartNew();
                var backup = await Post(http, server + GameServer.BackupPath + "?1", ("gameData", payload), ("os", "and"), ("method", "p"), ("numBoardsCompleted", "6000"));
                // Added before the reply is judged, so failed requests count in the percentile
                // too.
                latencies.Add(watch.Elapsed.TotalMilliseconds);
                if (backup is null || !backup.TryGetValue("key", out var key))
                {
                    // Without a key there is nothing to restore: one loss is counted and the
                    // restore is never sent.
                    Interlocked.Increment(ref lost);
                    continue;
                }
                watch.Restart();
                var restore = await Post(http, server + GameServer.RestorePath + "?2", ("backupId", key));
                latencies.Add(watch.Elapsed.TotalMilliseconds);
                if (restore is null)
                {
                    Interlocked.Increment(ref lost);
                }
                else if (!restore.TryGetValue("game_data", out var data) || data != payload)
                {
                    Interlocked.Increment(ref unequal);
                }
            }
        })).ToArray();
        Task.WaitAll(clients);
        var sorted = latencies.Order().ToArray();
        // Nearest rank: with 400 latencies, ceil(396) - 1 = 395, the 396th smallest. No latencies
        // give NaN.
        var p99 = sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        GC.Collect();
        // Server and clients share this process, so the working set covers both.
        return (lost, unequal, p99, Process.GetCurrentProcess().WorkingSet64 / 1e6);
    }

    /// <summary>
    /// Returns the reply's fields, or null when the connection fails, the timeout passes, the body
    /// is not a JSON object of strings, or its status is not "OK". The HTTP status code is not
    /// looked at; other exceptions reach the caller.
    /// </summary>
    private static async Task<Dictionary<string, string>?> Post(HttpClient http, string url, params (string Name, string Value)[] fields)
    {
        try
        {
            using var response = await http.PostAsync(url, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));
            var reply = JsonSerializer.Deserialize<Dictionary<string, string>>(await response.Content.ReadAsStringAsync());
            return reply is not null && reply.GetValueOrDefault("status") == "OK" ? reply : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            return null;
        }
    }

    /// <summary>A 6,000-board payload, marked with <paramref name="client"/> so that every restore can be told from the others.</summary>
    private static string Payload(int client)
    {
        var c = CultureInfo.InvariantCulture;
        // The capacity exceeds the roughly 1.4 million characters written, so the builder need not
        // grow.
        var text = new StringBuilder(2_000_000).Append(c, $"<zrk><os>and</os><averageFPS>{client}</averageFPS>");
        foreach (var (prefix, suffix) in new[] { ("level", "wins"), ("lvl", "sfl"), ("lvl", "hint"), ("lvl", "dim"), ("lvl", "statV"), ("prv", "bst"), ("level", "bestTime") })
        {
            for (var n = 1; n <= Boards; n++)
            {
                // The largest value here is 6,000 * 7 + 199 = 42,199, so the remainder never wraps
                // and payloads of different exchanges differ in each element. Board 1 of exchange
                // 0 holds 7.
                text.Append(c, $"<{prefix}{n}{suffix}>{(n * 7 + client) % 100_000}</{prefix}{n}{suffix}>");
            }
        }
        return text.Append("</zrk>").ToString();
    }
}
