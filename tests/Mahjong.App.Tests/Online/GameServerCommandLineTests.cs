/*
 * Runs the server's entry point inside the test process, with writers for its two outputs, a
 * function in place of the environment variables and a token in place of a shutdown signal. A bad
 * line must end with its exit code, one line of error text and no output. A good line must serve
 * until the token is cancelled and then return 0. ServingWriter joins the test to the running
 * server: it completes a task when the "Serving " line is written, and the test takes the address
 * from that line.
 */
using ServerProgram = Mahjong.Server.Program;

namespace Mahjong.App.Tests.Online;

/// <summary>The local server's command line: its addresses, its data folder and what it says when a line is wrong.</summary>
public sealed class GameServerCommandLineTests : IDisposable
{
    /// <summary>
    /// Only a unique name: nothing is created here. One test writes the ".file" beside it and
    /// another has the server make the folder, so Dispose looks for both.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mahjong-server-line-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the database file open after use, and Windows refuses to
        // delete an open file, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
        if (File.Exists(_folder + ".file"))
        {
            File.Delete(_folder + ".file");
        }
    }

    [Theory]
    // the arguments ({file}: a file where a folder should be), ASPNETCORE_URLS, the exit code, what the one line says
    [InlineData("--port x", null, 2, "--port: 'x' is not a port number (0 to 65535). See '")]
    [InlineData("--port 70000", null, 2, "--port: '70000' is not a port number (0 to 65535).")]
    [InlineData("--urls ftp://a", null, 2, "--urls: 'ftp://a' is not a list of http or https addresses")]
    [InlineData("--urls http://127.0.0.1:0/path", null, 2, "--urls: 'http://127.0.0.1:0/path' is not")]
    [InlineData("", "bogus", 2, "ASPNETCORE_URLS: 'bogus' is not a list of http or https addresses")]
    [InlineData("--colour red", null, 2, "'--colour'")]
    [InlineData("--urls http://127.0.0.1:0 --data {file}", null, 1, "The data folder {file} cannot be used: ")]
    public async Task A_bad_command_line_is_one_line_naming_what_is_wrong(string line, string? urls, int exit, string says)
    {
        var file = _folder + ".file";
        await File.WriteAllTextAsync(file, "not a folder");
        var args = line.Replace("{file}", file, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using var output = new StringWriter();
        using var error = new StringWriter();

        // Stopped before it starts: a line taken for a good one ends at once instead of serving.
        var code = await ServerProgram.RunAsync(args, output, error, Environment(urls), new CancellationToken(canceled: true));

        Assert.Equal(exit, code);
        var text = error.ToString();
        // The closing line break leaves only an empty entry, which is dropped, so a single entry
        // means a single line.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(says.Replace("{file}", file, StringComparison.Ordinal), text, StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// The second row shows that --urls wins over the variable: "bogus" ends with code 2 in the
    /// test above, yet here the server starts.
    /// </summary>
    [Theory]
    // the arguments besides --data, ASPNETCORE_URLS
    [InlineData("", "http://127.0.0.1:0")]
    [InlineData("--urls http://127.0.0.1:0", "bogus")]
    public async Task The_server_takes_its_addresses_from_the_usual_settings_and_keeps_its_database_in_its_data_folder(string line, string urls)
    {
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(["--data", _folder]).ToArray();
        using var output = new ServingWriter();
        using var error = new StringWriter();
        using var stop = new CancellationTokenSource();

        // Not awaited yet, because the task ends only once the token is cancelled; awaiting it
        // here would hang.
        var running = ServerProgram.RunAsync(args, output, error, Environment(urls), stop.Token);
        string address;
        try
        {
            // The time limit turns a server that never reports an address into a failed test
            // instead of an endless wait.
            var serving = await output.Serving.Task.WaitAsync(TimeSpan.FromSeconds(60));
            address = serving.Split(' ')[1];
            using var http = new HttpClient();
            Assert.Equal("ok", await http.GetStringAsync(address.TrimEnd('/') + Mahjong.Server.GameServer.ProbePath));
        }
        finally
        {
            // Cancelled in the finally block so that a failed probe does not leave the server
            // running.
            await stop.CancelAsync();
        }

        Assert.Equal(0, await running);
        Assert.StartsWith("http://127.0.0.1:", address, StringComparison.Ordinal);
        // A free port, as the settings asked, not the default one.
        Assert.NotEqual("http://127.0.0.1:" + ServerProgram.DefaultPort, address);
        Assert.True(File.Exists(Path.Combine(_folder, ServerProgram.DatabaseFileName)));
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void The_default_data_folder_is_the_servers_own_and_not_the_folder_it_starts_from()
    {
        // DoNotVerify returns the path even where the folder does not exist; the default option
        // would give an empty string there.
        var appData = System.Environment.GetFolderPath(System.Environment.SpecialFolder.ApplicationData, System.Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(appData, "Mahjong.Server"), ServerProgram.DefaultDataFolder);
        Assert.NotEqual(Directory.GetCurrentDirectory(), ServerProgram.DefaultDataFolder);
    }

    /// <summary>
    /// Answers for the one variable and gives null for other names, so the machine's real settings
    /// cannot change a result. Its name hides System.Environment in this class, which is why the
    /// test above writes that out in full.
    /// </summary>
    private static Func<string, string?> Environment(string? urls) => name => name == ServerProgram.UrlsVariable ? urls : null;

    /// <summary>Output that signals the line saying where the server listens.</summary>
    private sealed class ServingWriter : StringWriter
    {
        /// <summary>
        /// Continuations run asynchronously so that the waiting test does not resume inside the
        /// server's own write call.
        /// </summary>
        public TaskCompletionSource<string> Serving { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override Task WriteLineAsync(string? value)
        {
            if (value?.StartsWith("Serving ", StringComparison.Ordinal) == true)
            {
                // A second "Serving " line would be ignored here, where SetResult would throw into
                // the server.
                Serving.TrySetResult(value);
            }
            return base.WriteLineAsync(value);
        }
    }
}
