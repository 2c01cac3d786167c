using System.Runtime.InteropServices;
using System.Text;

namespace Pebblequay.Game.Blob;

/// <summary>
/// Fixed metaball fields for comparing compute devices. Each case is a grid and one or more frames of balls in the
/// grid's unit space; the grid keeps the last frame's answer (a second frame shows the balls really reach the
/// kernel every frame). The window runs them on its own device with <c>--compute-check FILE</c> and writes the
/// answers; the same cases run on the CPU device anywhere, so the two can be compared cell by cell.
/// </summary>
public static class MetaballCheck
{
    public sealed record Case(string name, int width, int height, int depth, float threshold, GPUBall[][] frames);

    private const string Magic = "PQMB2";

    /// <summary>Where corner 0 of cell (3, 3, 3) of an 8 × 8 × 8 grid lies: a ball there makes that cell's case 1.</summary>
    public static readonly Vector3 cornerOfCell333 = new(3f / 8f - 0.5f - 0.5f / 8f);

    public static readonly Case[] cases =
    [
        // Overlapping positives, negatives carving into them, one ball through a wall; then all of them moved.
        new("field", 24, 16, 16, 1f,
        [
            [Ball(0.12f, -0.2f, 0f, 0f), Ball(0.1f, 0.1f, 0.05f, 0.02f), Ball(-0.03f, 0.0f, 0.08f, 0f), Ball(0.08f, 0.35f, -0.3f, 0.3f)],
            [
                Ball(0.13f, -0.18f, 0.02f, -0.03f), Ball(0.11f, 0.08f, -0.04f, 0.05f), Ball(0.06f, 0.3f, 0.25f, -0.2f),
                Ball(-0.025f, -0.05f, 0.06f, 0.0f), Ball(-0.01f, 0.2f, -0.1f, 0.1f), Ball(0.09f, -0.45f, -0.35f, 0.4f),
            ],
        ]),
        // A box of 4 at resolution 0.5: one group of 8 × 8 × 8 cells, cells inside, outside and on the surface.
        new("one group", 8, 8, 8, 1f, [[Ball(0.3f, 0f, 0f, 0f)]]),
        // One ball swallowing the grid: every cell is case 255.
        new("all inside", 8, 8, 8, 1f, [[Ball(10f, 0f, 0f, 0f)]]),
        // Everything inside, then no balls at all: every cell is rewritten to case 0.
        new("emptied", 8, 16, 8, 1f, [[Ball(10f, 0f, 0f, 0f)], []]),
        // A tiny ball on one lattice point: corner 0 of cell (3, 3, 3) alone is inside it.
        new("corner", 8, 8, 8, 1f, [[new GPUBall { factor = 0.02f * 0.02f, position = cornerOfCell333 }]]),
    ];

    public static GPUBall Ball(float radius, float x, float y, float z) =>
        new() { factor = MetaBall.FactorOf(MathF.Abs(radius), radius < 0), position = new Vector3(x, y, z) };

    /// <summary>Runs every frame of <paramref name="c"/> on <paramref name="device"/>; the grid holds the last frame's answer and vertices.</summary>
    public static CubeGrid Run(ComputeDevice device, Case c)
    {
        var grid = new CubeGrid(device.LoadShader(MetaballKernel.ProgramName), c.width, c.height, c.depth, c.threshold);
        foreach (var balls in c.frames) grid.evaluateAll(balls.AsSpan());
        return grid;
    }

    /// <summary>Runs every case on <paramref name="device"/> and writes the answers to <paramref name="path"/>.</summary>
    public static void WriteAll(string path, ComputeDevice device)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var w = new BinaryWriter(File.Create(full), Encoding.UTF8);
        w.Write(Magic);
        w.Write(device.name);
        w.Write(cases.Length);
        foreach (var c in cases)
        {
            var grid = Run(device, c);
            w.Write(c.name);
            w.Write(grid.vertices.Count);
            w.Write(grid.lastAnswer.Length);
            w.Write(MemoryMarshal.AsBytes(grid.lastAnswer));
            grid.destroy();
        }
    }

    /// <summary>What <see cref="WriteAll"/> wrote: the device's name and, per case by name, its vertex count and answer.</summary>
    public static (string device, Dictionary<string, (int vertices, GPUEdgeVertices[] answer)> cases) ReadAll(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        if (r.ReadString() != Magic) throw new InvalidDataException($"{path} is not a metaball check");
        string device = r.ReadString();
        int n = r.ReadInt32();
        var result = new Dictionary<string, (int, GPUEdgeVertices[])>();
        for (int i = 0; i < n; i++)
        {
            string name = r.ReadString();
            int vertices = r.ReadInt32();
            var answer = new GPUEdgeVertices[r.ReadInt32()];
            r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(answer.AsSpan()));
            result[name] = (vertices, answer);
        }
        return (device, result);
    }
}
