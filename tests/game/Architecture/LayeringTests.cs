/*
 * Guards the direction of references between the program's assemblies by loading the built files
 * that lie beside the tests and reading the references each one names. Only direct references are
 * seen.
 */
using System.Reflection;

namespace App.Tests.Architecture;

public sealed class LayeringTests
{
    // Lowest layer first; each assembly may reference only those before it.
    private static readonly string[] s_layers = ["Engine", "Engine.Desktop", "Plinth", "Brindle", "FusionTubes"];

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

    [Fact]
    public void The_engine_core_loads_no_native_drawing_library()
    {
        var core = Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "Engine.dll"));
        Assert.DoesNotContain(core.GetReferencedAssemblies(), r => r.Name!.StartsWith("Raylib", StringComparison.Ordinal));
    }
}
