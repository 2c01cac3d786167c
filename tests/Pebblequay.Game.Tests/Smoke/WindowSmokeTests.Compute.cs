/*
 * Runs the game in a window with a compute check switched on, then compares the answers it wrote
 * to a file with a CPU run made here in the test process. Both tests go through Run, which skips
 * without a display and requires exit code 0, and then hand the check file to AssertSameAsCpu. One
 * test expects the graphics processor to have answered, the other plants a broken kernel and
 * expects the CPU fallback.
 */
using System.Text.RegularExpressions;
using Pebblequay.Game.Blob;
using Pebblequay.Game.Tests.Blob;

namespace Pebblequay.Game.Tests.Smoke;

/// <summary>The window's graphics processor as the game's compute device, against the CPU device.</summary>
public sealed partial class WindowSmokeTests
{
    /// <summary>
    /// The first group is greedy, so a device name that itself holds colons is still captured
    /// whole, up to the last ": N dispatches" on the line.
    /// </summary>
    [GeneratedRegex(@"Pebblequay compute: (.+): (\d+) dispatches")]
    private static partial Regex ComputeSummary();

    private static void AssertSameAsCpu(string checkFile)
    {
        var (_, answers) = MetaballCheck.ReadAll(checkFile);
        foreach (var c in MetaballCheck.cases)
        {
            var (vertices, answer) = answers[c.name];
            // The window's answer is checked by itself first, then against a fresh CPU run of the
            // same case.
            MetaballAnswers.AssertFacts(c, vertices, answer);
            var cpu = MetaballCheck.Run(CpuComputeDevice.shared, c);
            MetaballAnswers.AssertSame(c.name, cpu.lastAnswer.ToArray(), answer);
            Assert.Equal(cpu.vertices.Count, vertices);
        }
    }

    [SkippableFact]
    public void The_jelly_lamp_runs_its_grid_on_the_graphics_processor_which_answers_as_the_cpu_device_does()
    {
        var check = Path.Combine(dir, "compute.bin");
        var shot = Path.Combine(dir, "lamp.png");
        var (run, s) = Run("--scene", JellyLampScene.Name, "--frames", "30", "--compute-check", check, "--screenshot", shot);
        // The eighth number of the window summary is its exception count.
        Assert.Equal(0, s[7]);
        var (device, _) = MetaballCheck.ReadAll(check);
        // Without this, a fallback to the CPU would pass the comparison below by matching itself.
        Assert.StartsWith("OpenGL 4.", device);
        Assert.DoesNotContain("lost", device);
        AssertSameAsCpu(check);

        // The lamp's grid ran on the same device, once a frame, and drew: the jelly's orange is on screen.
        var m = ComputeSummary().Match(run.stdout);
        Assert.True(m.Success, run.stdout);
        Assert.Equal(device, m.Groups[1].Value);
        // A floor, not an exact count: if the cases held 12 frames in all, at least 42 dispatches
        // would be needed.
        Assert.True(long.Parse(m.Groups[2].Value) >= 30 + MetaballCheck.cases.Sum(c => c.frames.Length));
        var jelly = Picture.Load(shot).Where((r, g, b) => r > 200 && g > 70 && g < 190 && b < 110);
        Assert.True(jelly.count > 3000, $"{jelly.count} jelly pixels");
    }

    [SkippableFact]
    public void A_kernel_that_does_not_compile_is_logged_with_the_compilers_words_and_the_cpu_runs_it_instead()
    {
        var shaders = Path.Combine(dir, "shaders");
        // WriteAllText creates no folders, and the test's own folder is only a path until now.
        Directory.CreateDirectory(shaders);
        File.WriteAllText(Path.Combine(shaders, "Metaballs.Calculate.comp.glsl"), "#version 430\nlayout(local_size_x = 8) in;\nvoid main() { undeclaredThing = 1; }\n");
        var check = Path.Combine(dir, "compute.bin");
        var (run, s) = Run("--scene", JellyLampScene.Name, "--frames", "10", "--compute-shader-dir", shaders, "--compute-check", check);
        Assert.Equal(0, s[7]);
        var log = run.stdout + run.stderr;
        Assert.Contains("Compute: the kernel \"Calculate\" of \"Metaballs\"", log);
        Assert.Contains("did not build, so it runs on the CPU device", log);
        // The undeclared name from the planted source shows that the compiler's own message
        // reached the log.
        Assert.Contains("undeclaredThing", log);
        // Said once, though the check and the lamp load the program several times.
        Assert.Single(Regex.Matches(log, "did not build"));
        AssertSameAsCpu(check);
    }
}
