using Mahjong.AudioGen;

// The sound generator: writes every clip of the game and the report listing them.
// Usage: Mahjong.AudioGen [--out DIR] (default content/audio).
var folder = "content/audio";
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out")
    {
        if (i + 1 >= args.Length)
        {
            Console.Error.WriteLine("--out needs a folder.");
            return 2;
        }
        folder = args[++i];
    }
    else
    {
        Console.Error.WriteLine($"Unknown option \"{args[i]}\"; use --out DIR.");
        return 2;
    }
}
try
{
    Directory.CreateDirectory(folder);
    var files = Catalog.Build();
    foreach (var (file, bytes) in files)
    {
        File.WriteAllBytes(Path.Combine(folder, file), bytes);
    }
    Console.WriteLine($"Wrote {files.Count - 1} sounds and {Catalog.ReportFile} to {folder}.");
    return 0;
}
catch (IOException e)
{
    Console.Error.WriteLine($"Cannot write to {folder}: {e.Message}");
    return 1;
}
catch (UnauthorizedAccessException e)
{
    Console.Error.WriteLine($"Cannot write to {folder}: {e.Message}");
    return 1;
}
