using System.Reflection;

namespace Pebblequay.Game.Tests;

/// <summary>
/// The layers stay apart: the engine knows no game and no window library, the game knows no desktop host, and the
/// gameplay and template code never reaches into the demo scenes or the autopilot.
/// </summary>
public class LayeringTests
{
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pebblequay.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("Pebblequay.Engine", new[] { "Pebblequay.Game", "Pebblequay", "Raylib-cs", "Silk.NET.OpenGL" })]
    [InlineData("Pebblequay.Game", new[] { "Pebblequay", "Raylib-cs", "Silk.NET.OpenGL" })]
    public void AnAssemblyReferencesNothingAboveItsLayer(string assembly, string[] forbidden)
    {
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        foreach (var f in forbidden)
            Assert.DoesNotContain(f, refs);
    }

    /// <summary>(folder under src, files left out, words no file there may hold)</summary>
    public static TheoryData<string, string[], string[]> SourceRules() => new()
    {
        { "Pebblequay.Engine", [], ["Pebblequay.Game", "Pebblequay.Desktop", "Raylib"] },
        { "Pebblequay.Game", [], ["Pebblequay.Desktop", "Raylib"] },
        // Gameplay and templates: everything of the game but the catalogue, the demos and the tools.
        { "Pebblequay.Game", ["Scenes/GameScenes.cs", "Scenes/Demos/", "Tooling/"], ["Pebblequay.Game.Tooling", "Pebblequay.Game.Scenes.Demos"] },
    };

    [Theory]
    [MemberData(nameof(SourceRules))]
    public void NoSourceFileNamesALayerAboveIt(string project, string[] leftOut, string[] forbidden)
    {
        var root = Path.Combine(RepoRoot(), "src", project);
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            if (leftOut.Any(l => rel.StartsWith(l, StringComparison.Ordinal))) continue;
            var text = File.ReadAllText(file);
            foreach (var word in forbidden)
                if (text.Contains(word, StringComparison.Ordinal)) faults.Add($"src/{project}/{rel}: \"{word}\"");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
