namespace FusionTubes.Testing;

/// <summary>The checkout the tests run from, for tests that read the sources and the README.</summary>
public static class Repository
{
    /// <summary>The folder holding FusionTubes.slnx, above the test's own output folder.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "FusionTubes.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no FusionTubes.slnx above {AppContext.BaseDirectory}");
    }
}
