using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Finds functions of the window library (GLFW) built into Raylib's native library. They are not exported;
/// on Linux the library's symbol table names them, and the places of two exported functions, read from the
/// same table, prove the table belongs to the library loaded.
/// </summary>
internal static class WindowLibrary
{
    private static readonly string[] s_anchors = ["GetWindowHandle", "InitWindow"];

    /// <summary>
    /// The addresses of <paramref name="names"/> in the loaded library; false, with the reason, when any of
    /// them cannot be found.
    /// </summary>
    public static bool TryFind(IReadOnlyList<string> names, out Dictionary<string, nint> functions, out string reason)
    {
        functions = [];
        if (!OperatingSystem.IsLinux())
        {
            reason = "the window library's functions are reachable only in the Linux build of Raylib";
            return false;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library))
        {
            reason = "Raylib's native library is not loaded";
            return false;
        }
        var exported = new Dictionary<string, nint>(StringComparer.Ordinal);
        foreach (var name in s_anchors)
        {
            if (!NativeLibrary.TryGetExport(library, name, out nint address))
            {
                reason = $"Raylib does not export {name}";
                return false;
            }
            exported[name] = address;
        }
        string? path = MappedFileAt(exported[s_anchors[0]]);
        if (path is null)
        {
            reason = "the file of Raylib's native library was not found among the process's mappings";
            return false;
        }
        var table = ElfSymbols.FindFunctions(path, [.. s_anchors, .. names]);
        if (table is null || table.Count < s_anchors.Length + names.Count)
        {
            reason = $"\"{path}\" has no symbol table naming the window library's functions";
            return false;
        }
        // The load address is what each exported function's place in memory adds to its place in the file.
        nint bias = exported[s_anchors[0]] - (nint)table[s_anchors[0]];
        if (exported[s_anchors[1]] - (nint)table[s_anchors[1]] != bias)
        {
            reason = $"the symbol table of \"{path}\" does not match the library loaded";
            return false;
        }
        foreach (var name in names) functions[name] = bias + (nint)table[name];
        reason = "";
        return true;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFileAt(nint address)
    {
        try
        {
            ulong at = (ulong)address;
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "start-end perms offset device inode path"
                int dash = line.IndexOf('-', StringComparison.Ordinal);
                int space = line.IndexOf(' ', StringComparison.Ordinal);
                if (dash < 0 || space < dash) continue;
                if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)) continue;
                if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)) continue;
                if (at < start || at >= end) continue;
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                return slash < 0 ? null : line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
