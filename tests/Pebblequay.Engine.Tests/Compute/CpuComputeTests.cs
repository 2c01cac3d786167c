/*
 * Checks the metaball kernel on the CPU compute device, along with the buffers, shader bindings
 * and worker pool around it. Positions lays out the cell corners; Grid uploads them with the
 * balls, binds the four buffers and sets the parameters, after which a test calls Dispatch and
 * then Words. The parallel result is held against RunScalar and against a sphere whose answer is
 * known in advance. The remaining tests drive the shader, the buffers or ComputeWorkers directly,
 * the last through the small jobs Pieces and Failing.
 */
using System.Runtime.InteropServices;
using Pebblequay.Engine.Compute;

namespace Pebblequay.Engine.Tests.Compute;

public class CpuComputeTests
{
    /// <summary>
    /// Shaders and buffers used together must come from this one device, because SetBuffer refuses
    /// a buffer that belongs to another.
    /// </summary>
    private static readonly CpuComputeDevice device = CpuComputeDevice.shared;

    /// <summary>Per-cell corner positions of a w × h × d grid over the unit box, 27 floats a cell, as a grid lays them out.</summary>
    private static float[] Positions(int w, int h, int d)
    {
        var words = new float[w * h * d * MetaballKernel.PositionWords];
        // Signs of corners 0 to 7: once around the square at low z, then the same round at high z.
        // The bits of the cube case and the edge numbers depend on this order; edge 8, for one,
        // joins corners 0 and 4.
        ReadOnlySpan<int> sx = [-1, 1, 1, -1, -1, 1, 1, -1], sy = [-1, -1, 1, 1, -1, -1, 1, 1], sz = [-1, -1, -1, -1, 1, 1, 1, 1];
        for (int z = 0; z < d; z++)
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Cells run along x first, then y, then z: in an 8 × 8 × 8 grid, cell (1, 2,
                    // 0) is number 17 and starts at word 17 * 27 = 459.
                    int o = (x + w * (y + h * z)) * MetaballKernel.PositionWords;
                    // The centre sits at x / w - 0.5 with no half-cell shift, so for w = 8 the
                    // centres run from -0.5 to 0.375 and the corners from -0.5625 to 0.4375.
                    var c = new Vector3((float)x / w - 0.5f, (float)y / h - 0.5f, (float)z / d - 0.5f);
                    words[o] = c.X;
                    words[o + 1] = c.Y;
                    words[o + 2] = c.Z;
                    for (int k = 0; k < 8; k++)
                    {
                        var p = c + new Vector3(sx[k] * 0.5f / w, sy[k] * 0.5f / h, sz[k] * 0.5f / d);
                        words[o + 3 + 3 * k] = p.X;
                        words[o + 4 + 3 * k] = p.Y;
                        words[o + 5 + 3 * k] = p.Z;
                    }
                }
        return words;
    }

    private sealed class Grid
    {
        public readonly int w, h, d;
        public readonly ComputeShader shader = device.LoadShader(MetaballKernel.ProgramName);
        public readonly CpuComputeBuffer positions, balls, edgeMap, output;
        public readonly int kernel;

        /// <summary>
        /// Strides are in bytes: 108 is 27 floats of positions, 16 is one ball (factor, x, y, z),
        /// and 148 is a case word plus 12 edge points of three floats.
        /// </summary>
        public Grid(int w, int h, int d, float[] ballWords, float threshold)
        {
            (this.w, this.h, this.d) = (w, h, d);
            int n = w * h * d;
            positions = (CpuComputeBuffer)device.CreateBuffer(n, 108);
            positions.SetData<float>(Positions(w, h, d));
            // An empty ball list still gets a buffer of one record, while the ball count passed to
            // the shader stays 0.
            balls = (CpuComputeBuffer)device.CreateBuffer(Math.Max(1, ballWords.Length / 4), 16);
            balls.SetData<float>(ballWords);
            edgeMap = (CpuComputeBuffer)device.CreateBuffer(8, 12);
            output = (CpuComputeBuffer)device.CreateBuffer(n, 148);
            kernel = shader.FindKernel(MetaballKernel.KernelName);
            shader.SetBuffer(kernel, MetaballKernel.Positions, positions);
            shader.SetBuffer(kernel, MetaballKernel.Metaballs, balls);
            shader.SetBuffer(kernel, MetaballKernel.EdgeMap, edgeMap);
            shader.SetBuffer(kernel, MetaballKernel.EdgeVertices, output);
            shader.SetInt(MetaballKernel.NumMetaballs, ballWords.Length / 4);
            shader.SetInt(MetaballKernel.Width, w);
            shader.SetInt(MetaballKernel.Height, h);
            shader.SetFloat(MetaballKernel.Threshold, threshold);
        }

        /// <summary>
        /// The kernel works in groups of 8 × 8 × 8 cells, so 32 × 16 × 24 becomes 4 × 2 × 3 groups.
        /// Each side must be a multiple of 8, as the division would drop the cells left over.
        /// </summary>
        public void Dispatch() => shader.Dispatch(kernel, w / 8, h / 8, d / 8);

        /// <summary>
        /// Read as ints, the case word is plain and the coordinates are raw float bits to be turned
        /// back with Int32BitsToSingle. The array is a copy, so a later Dispatch leaves it
        /// unchanged.
        /// </summary>
        public int[] Words() => output.As<int>().ToArray();
    }

    /// <summary>Eight balls, two of them negative, one centred exactly on a lattice point.</summary>
    private static float[] EightBalls()
    {
        // The fixed seed gives the same balls on each call, so a failing cell can be reproduced.
        var r = new System.Random(7);
        var words = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            float radius = 0.06f + 0.1f * r.NextSingle();
            // The factor is the squared radius, which makes a lone ball's field 1 at that radius;
            // balls 2 and 5 subtract from the field at half that weight.
            float factor = i is 2 or 5 ? -radius * radius * 0.5f : radius * radius;
            words.AddRange([factor, r.NextSingle() * 0.8f - 0.4f, r.NextSingle() * 0.8f - 0.4f, r.NextSingle() * 0.8f - 0.4f]);
        }
        // A corner of the grid's cells: distance zero takes the floor instead of dividing by zero.
        words[1] = 0.25f - 0.5f;
        words[2] = 0.25f - 0.5f;
        words[3] = 0.25f - 0.5f;
        return words.ToArray();
    }

    [Theory]
    [InlineData(8, 8, 8)]
    [InlineData(32, 16, 24)]
    public void The_parallel_vector_kernel_answers_exactly_as_the_plain_scalar_pass(int w, int h, int d)
    {
        var balls = EightBalls();
        // This local hides the static device field for the rest of the test: it is the grid that
        // goes through the shader.
        var device = new Grid(w, h, d, balls, 1.2f);
        device.Dispatch();
        var scalar = new Grid(w, h, d, balls, 1.2f);
        // The second grid is never dispatched. It only lends its buffers to the scalar pass, which
        // takes the ball count, size and threshold as arguments instead of from the shader.
        MetaballKernel.RunScalar(scalar.positions, scalar.balls, scalar.output, 8, w, h, d, 1.2f);

        var a = device.Words();
        var b = scalar.Words();
        int surfaceCells = 0;
        for (int c = 0; c < w * h * d; c++)
        {
            int o = c * MetaballKernel.OutputWords;
            Assert.True(a[o] == b[o], $"cell {c}: case {a[o]} against {b[o]}");
            Assert.InRange(a[o], 0, 255);
            if (a[o] is not (0 or 255)) surfaceCells++;
            for (int e = 0; e < 12; e++)
            {
                // Only edges the case marks as crossed carry a point worth comparing. Edge 3, for
                // example, has its point in words 10 to 12 of the record.
                if ((MetaballKernel.edgeMask[a[o]] & (1 << e)) == 0) continue;
                for (int i = 0; i < 3; i++)
                    Assert.Equal(BitConverter.Int32BitsToSingle(b[o + 1 + 3 * e + i]), BitConverter.Int32BitsToSingle(a[o + 1 + 3 * e + i]));
            }
        }
        // Cases 0 and 255 have no crossed edges, so a field that missed the grid would pass the
        // loop above without comparing a single point.
        Assert.True(surfaceCells > 20, $"only {surfaceCells} cells on the surface: the field is not testing much");
    }

    [Fact]
    public void Edge_points_lie_on_their_edge_between_its_corners_where_a_single_ball_reaches_the_threshold()
    {
        // One ball of radius 0.3 at the centre: the field r²/d² is 1 on the sphere of radius 0.3.
        var g = new Grid(16, 16, 16, [0.09f, 0f, 0f, 0f], 1f);
        g.Dispatch();
        var words = g.Words();
        var pos = g.positions.As<float>();
        int crossings = 0;
        for (int c = 0; c < 16 * 16 * 16; c++)
        {
            int o = c * MetaballKernel.OutputWords;
            int cube = words[o];
            for (int k = 0; k < 8; k++)
            {
                int p = c * 27 + 3 + 3 * k;
                // Corner coordinates are odd multiples of 1/32, so the squared distance times 1024
                // is a sum of three odd squares. The radius gives 92.16; the nearest such sums are
                // 91 and 99, which leaves rounding no say in the outcome.
                float dist = new Vector3(pos[p], pos[p + 1], pos[p + 2]).Length();
                // Corner k is inside exactly when it is nearer than the radius (none lies on the sphere itself here).
                Assert.Equal(dist < 0.3f, (cube & (1 << k)) != 0);
            }
            for (int e = 0; e < 12; e++)
            {
                if ((MetaballKernel.edgeMask[cube] & (1 << e)) == 0) continue;
                var point = new Vector3(
                    BitConverter.Int32BitsToSingle(words[o + 1 + 3 * e]),
                    BitConverter.Int32BitsToSingle(words[o + 2 + 3 * e]),
                    BitConverter.Int32BitsToSingle(words[o + 3 + 3 * e]));
                // Linear interpolation of 1/d² along one sixteenth of the box stays close to the sphere.
                Assert.InRange(point.Length(), 0.29f, 0.31f);
                crossings++;
            }
        }
        // Crossings are counted per cell, so one lattice edge inside the grid counts once for each
        // of the four cells that share it.
        Assert.True(crossings > 500, $"{crossings} crossings");
    }

    [Fact]
    public void The_derived_edge_table_marks_the_edges_between_corners_on_different_sides()
    {
        Assert.Equal(0, MetaballKernel.edgeMask[0]);
        Assert.Equal(0, MetaballKernel.edgeMask[255]);
        // Corner 0 alone: edges 0 (0-1), 3 (3-0) and 8 (0-4).
        Assert.Equal((1 << 0) | (1 << 3) | (1 << 8), MetaballKernel.edgeMask[1]);
        // 255 - c flips all eight corner bits, swapping inside and outside; the crossed edges stay
        // the same, as for cases 1 and 254.
        for (int c = 0; c < 256; c++) Assert.Equal(MetaballKernel.edgeMask[c], MetaballKernel.edgeMask[255 - c]);
    }

    [Fact]
    public void A_dispatch_without_a_buffer_names_it_and_buffers_check_their_bounds_and_their_device()
    {
        var shader = device.LoadShader(MetaballKernel.ProgramName);
        int kernel = shader.FindKernel(MetaballKernel.KernelName);
        // Only the positions are bound, so the dispatch has to stop at the metaballs and name
        // them.
        shader.SetBuffer(kernel, MetaballKernel.Positions, device.CreateBuffer(512, 108));
        var missing = Assert.Throws<InvalidOperationException>(() => shader.Dispatch(kernel, 1, 1, 1));
        Assert.Contains("\"metaballs\"", missing.Message);

        var unknown = Assert.Throws<ArgumentException>(() => shader.FindKernel("Polygonise"));
        Assert.Contains("Calculate", unknown.Message);
        Assert.Throws<ArgumentException>(() => device.LoadShader("NoSuchProgram"));

        var buffer = device.CreateBuffer(4, 16);
        // Four records of 16 bytes hold 16 floats, so 17 are one too many; below, record 4 is
        // already past the end, while record 3 takes exactly the last four floats.
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.SetData<float>(new float[17]));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.SetData<float>(new float[4], startRecord: 4));
        buffer.SetData<float>([1f, 2f, 3f, 4f], startRecord: 3);
        var back = new float[4];
        buffer.GetData<float>(back, startRecord: 3);
        Assert.Equal([1f, 2f, 3f, 4f], back);
        buffer.Release();
        Assert.Throws<ObjectDisposedException>(() => buffer.GetData<float>(back));

        // Same kind of device but a different instance: ownership goes by the device object, not
        // its type.
        var other = new CpuComputeDevice(new ComputeWorkers(0));
        Assert.Throws<ArgumentException>(() => shader.SetBuffer(kernel, MetaballKernel.Metaballs, other.CreateBuffer(4, 16)));
    }

    [Fact]
    public void More_balls_asked_for_than_the_buffer_holds_read_only_those_it_holds()
    {
        // Two balls in a buffer of two, but "numMetaballs" says 50: the kernel reads two, and reads nothing past the end.
        var g = new Grid(8, 8, 8, [0.01f, -0.2f, 0f, 0f, 0.01f, 0.2f, 0f, 0f], 1f);
        g.shader.SetInt(MetaballKernel.NumMetaballs, 50);
        g.Dispatch();
        var asked = g.Words();
        g.shader.SetInt(MetaballKernel.NumMetaballs, 2);
        g.Dispatch();
        Assert.Equal(g.Words(), asked);
    }

    private sealed class Pieces(int count) : IParallelJob
    {
        public readonly int[] runs = new int[count];
        public readonly HashSet<int> threads = new();

        public void Run(int from, int to)
        {
            // Counting atomically means that a piece handed to two threads at once shows up as 2
            // instead of losing an increment.
            for (int i = from; i < to; i++) Interlocked.Increment(ref runs[i]);
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
            // Keeps each chunk busy for a while, so that one thread cannot empty the queue before
            // the others have woken.
            Thread.SpinWait(20000);
        }
    }

    private sealed class Failing : IParallelJob
    {
        public void Run(int from, int to)
        {
            // The range is half open, so exactly one chunk contains piece 40, however the pool
            // cuts up the work.
            if (from <= 40 && 40 < to) throw new InvalidOperationException("piece 40");
        }
    }

    [Fact]
    public void The_worker_pool_runs_every_piece_once_on_several_threads_and_hands_back_a_worker_failure()
    {
        var pool = new ComputeWorkers(3);
        for (int round = 0; round < 20; round++)
        {
            var job = new Pieces(257);
            // Chunk sizes cycle through 1 to 4. 257 is not divisible by 2, 3 or 4, so those rounds
            // also end on a short chunk that must not run past the count.
            pool.Run(job, 257, chunk: 1 + round % 4);
            Assert.All(job.runs, n => Assert.Equal(1, n));
            if (round == 19) Assert.True(job.threads.Count > 1, "one thread did everything");
        }
        // The job's exception arrives wrapped, on the thread that called Run, and the original is
        // the inner one.
        var e = Assert.Throws<AggregateException>(() => pool.Run(new Failing(), 100));
        Assert.Equal("piece 40", e.InnerException!.Message);
        // The pool is fine afterwards.
        var after = new Pieces(64);
        pool.Run(after, 64);
        Assert.All(after.runs, n => Assert.Equal(1, n));
    }

    [Fact]
    public void A_copy_of_a_program_keeps_its_own_bindings_and_parameters()
    {
        var a = device.LoadShader(MetaballKernel.ProgramName);
        a.SetFloat(MetaballKernel.Threshold, 2f);
        var b = a.Instantiate();
        // The copy starts with the values set before Instantiate; from then on, changes on either
        // side stay there.
        Assert.Equal(2f, b.GetFloat(MetaballKernel.Threshold));
        b.SetFloat(MetaballKernel.Threshold, 3f);
        Assert.Equal(2f, a.GetFloat(MetaballKernel.Threshold));
        a.SetBuffer(0, MetaballKernel.Positions, device.CreateBuffer(1, 108));
        Assert.Null(b.GetBuffer(0, MetaballKernel.Positions));
        Assert.Equal((8, 8, 8), b.GetKernelThreadGroupSizes(0));
    }
}
