using OrbitPop.Game.Level;

// Writes the built-in level maps: dotnet run --project tools/LevelGen -- [resourcesFolder]
// Without an argument the maps go to assets/Resources of the repository this runs in.
string? folder = args.Length > 0 ? args[0] : FindRepositoryResources();
if (folder == null)
{
    Console.Error.WriteLine("Could not find OrbitPop.sln above the current folder; pass the output folder as an argument.");
    return 1;
}

int written = LevelMapGenerator.WriteAll(folder);
Console.WriteLine($"Wrote {written} level maps to {Path.Combine(Path.GetFullPath(folder), "Procedural Maps 1-300")}");
return 0;

static string? FindRepositoryResources()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "OrbitPop.sln")))
            return Path.Combine(dir.FullName, "assets", "Resources");
    }
    return null;
}
