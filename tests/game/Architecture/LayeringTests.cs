using System.Reflection;

namespace App.Tests.Architecture;

public sealed class LayeringTests
{
    // Lowest layer first; each assembly may reference only those before it (and the plain ones less, below).
    private static readonly string[] s_layers = ["Engine", "Engine.Desktop", "Plinth.Random", "Plinth", "Brindle", "Puzzle", "FusionTubes"];

    [Fact]
    public void No_layer_references_a_layer_above_it()
    {
        var violations = new List<string>();
        var dir = AppContext.BaseDirectory;
        for (int i = 0; i < s_layers.Length; i++)
        {
            var asm = Assembly.LoadFrom(Path.Combine(dir, s_layers[i] + ".dll"));
            foreach (var reference in asm.GetReferencedAssemblies())
            {
                // Gives -1 for an assembly outside the list, such as a system library, so the
                // index rules below pass over it.
                int j = Array.IndexOf(s_layers, reference.Name);
                bool desktopSeesOnlyCore = s_layers[i] == "Engine.Desktop" && j > 0;
                // Order alone would let Plinth, index 2, reference Engine.Desktop, index 1. Of the
                // layers above it, only FusionTubes may.
                bool coreSeesDesktop = s_layers[i] != "Engine.Desktop" && s_layers[i] != "FusionTubes" && reference.Name == "Engine.Desktop";
                if (j > i || desktopSeesOnlyCore || coreSeesDesktop) violations.Add($"{s_layers[i]} -> {reference.Name}");
            }
        }
        Assert.Empty(violations);
    }

    /// <summary>
    /// The puzzle (rules, solver, deals, records) and the generator it draws from are plain code: no assembly
    /// they reach, however indirectly, is the engine, a host or a drawing library.
    /// </summary>
    [Theory]
    [InlineData("Puzzle")]
    [InlineData("Plinth.Random")]
    public void Plain_logic_reaches_no_engine(string name)
    {
        var dir = AppContext.BaseDirectory;
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>([name]);
        while (pending.TryPop(out var next))
        {
            var file = Path.Combine(dir, next + ".dll");
            // Only our own assemblies lie beside the tests under these names; the runtime's are not followed.
            if (!File.Exists(file) || !reached.Add(next)) continue;
            foreach (var reference in Assembly.LoadFrom(file).GetReferencedAssemblies()) pending.Push(reference.Name!);
        }
        Assert.Contains(name, reached);
        Assert.DoesNotContain(reached, r => r is "Engine" or "Engine.Desktop" or "Plinth" or "Brindle" or "FusionTubes" || r.StartsWith("Raylib", StringComparison.Ordinal));
    }

    [Fact]
    public void The_engine_core_loads_no_native_drawing_library()
    {
        var core = Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "Engine.dll"));
        Assert.DoesNotContain(core.GetReferencedAssemblies(), r => r.Name!.StartsWith("Raylib", StringComparison.Ordinal));
    }
}
