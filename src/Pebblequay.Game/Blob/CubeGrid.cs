using System.Runtime.InteropServices;

namespace Pebblequay.Game.Blob;

/// <summary>
/// The metaball grid of one <see cref="Container"/>: a box of width × height × depth cells filling the container's
/// unit local space. Each frame the compute kernel "Calculate" classifies every cell against the balls' field (one
/// thread a cell, on whatever device the shader was loaded on), the whole answer is read back, and the cells'
/// marching-cubes cases become a triangle list, three fresh vertices a triangle (the mesh is not welded).
/// <para>
/// Made when the container is first enabled; the buffers are made on its first frame (<see cref="init"/>) and live
/// as long as the grid. The size is fixed at creation.
/// </para>
/// </summary>
public sealed class CubeGrid
{
    public const string kernelName = MetaballKernel.KernelName;
    public const int groupSide = MetaballKernel.GroupSide;

    /// <summary>This frame's triangle corners, three a triangle.</summary>
    public readonly List<Vector3> vertices = new();

    public readonly int width, height, depth;
    public readonly Container? container;

    /// <summary>The container's own copy of the compute program.</summary>
    public readonly ComputeShader shader;
    public int shaderKernel = -1;

    public ComputeBuffer? positionsBuffer, metaballsBuffer, edgeMapBuffer, verticesBuffer;

    /// <summary>Per cell: its centre and corners, at the cell's linear index.</summary>
    public GPUPositions[] precomputedPositions = [];

    public bool initized;

    /// <summary>The running index list 0, 1, 2, … handed out by <see cref="getTriangles"/>; it only grows.</summary>
    public List<int>? triangleBuffer;

    /// <summary>Each cell's centre, by cell coordinates.</summary>
    public Vector3[,,] positionMap = new Vector3[0, 0, 0];

    /// <summary>From a cell's centre to each of its eight corners, in marching-cubes corner order.</summary>
    public readonly Vector3[] edgeMap = new Vector3[8];

    /// <summary>The marching-cubes triangle table: 256 rows of 16 edge numbers, triangles as triples, each row closed by -1.</summary>
    public readonly int[][] triTable;

    /// <summary>The iso value handed to the kernel when the grid has no container.</summary>
    public float threshold;

    // This frame's balls as the kernel reads them, and the kernel's answer; both kept from frame to frame.
    private GPUBall[] gpuBalls = new GPUBall[8];
    private GPUEdgeVertices[] records = [];
    private bool warnedTooManyBalls;

    public CubeGrid(Container container, ComputeShader shader)
        : this(shader, CellsAlong(container.transform.localScale.X, container.resolution),
              CellsAlong(container.transform.localScale.Y, container.resolution),
              CellsAlong(container.transform.localScale.Z, container.resolution), container.threshold)
    {
        this.container = container;
    }

    /// <summary>A grid of the given size on its own, for tools and checks that need no scene.</summary>
    public CubeGrid(ComputeShader shader, int width, int height, int depth, float threshold)
    {
        this.shader = shader;
        this.width = width;
        this.height = height;
        this.depth = depth;
        this.threshold = threshold;
        triTable = BuildTriTable();
    }

    /// <summary>Cells along one side: the side's length over the cell size, to the nearest whole number.</summary>
    public static int CellsAlong(float length, float resolution) => (int)MathF.Round(length / resolution, MidpointRounding.AwayFromZero);

    public int cellCount => width * height * depth;

    /// <summary>Thread groups of the dispatch along x, y and z: whole groups of 8 cells only.</summary>
    public (int x, int y, int z) groups => (width / groupSide, height / groupSide, depth / groupSide);

    /// <summary>True when every side is a positive whole number of thread groups, so the dispatch covers every cell.</summary>
    public bool coversWholeGroups => width > 0 && height > 0 && depth > 0
        && width % groupSide == 0 && height % groupSide == 0 && depth % groupSide == 0;

    /// <summary>
    /// One frame: the balls' factors and local positions go to the kernel, every cell is classified, and the cells'
    /// triangles are collected into <see cref="vertices"/> in cell order x, then y, then z innermost. More balls than
    /// the grid's ball buffer holds (one per cell) are left out, with one warning for the grid's life.
    /// </summary>
    public void evaluateAll(ReadOnlySpan<MetaBall> balls)
    {
        if (!initized) init();
        vertices.Clear();
        int n = balls.Length;
        if (n > cellCount)
        {
            if (!warnedTooManyBalls)
            {
                warnedTooManyBalls = true;
                Debug.LogWarning($"Container \"{OwnerName()}\": {n} metaballs, but its {width} × {height} × {depth} grid holds {cellCount}; the rest are left out");
            }
            n = cellCount;
        }
        if (gpuBalls.Length < n) gpuBalls = new GPUBall[Math.Max(n, 2 * gpuBalls.Length)];
        for (int i = 0; i < n; i++)
        {
            var ball = balls[i];
            gpuBalls[i] = new GPUBall { factor = ball.factor, position = ball.transform.localPosition };
        }
        CollectTriangles(runComputeShader(gpuBalls.AsSpan(0, n)));
    }

    /// <summary>As <see cref="evaluateAll(ReadOnlySpan{MetaBall})"/>, from balls already in the kernel's form.</summary>
    public void evaluateAll(ReadOnlySpan<GPUBall> balls)
    {
        if (!initized) init();
        vertices.Clear();
        CollectTriangles(runComputeShader(balls[..Math.Min(balls.Length, cellCount)]));
    }

    private void CollectTriangles(ReadOnlySpan<GPUEdgeVertices> answer)
    {
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                for (int z = 0; z < depth; z++)
                    updateVertices2(in answer[x + width * (y + height * z)]);
    }

    /// <summary>The indices 0 … vertices - 1, from the cached list (extended when short, never shortened).</summary>
    public ReadOnlySpan<int> getTriangles()
    {
        int n = vertices.Count;
        triangleBuffer ??= new List<int>(n);
        for (int i = triangleBuffer.Count; i < n; i++) triangleBuffer.Add(i);
        return CollectionsMarshal.AsSpan(triangleBuffer)[..n];
    }

    /// <summary>Releases the buffers and drops the index list; the grid builds them anew if used again.</summary>
    public void destroy()
    {
        positionsBuffer?.Release();
        metaballsBuffer?.Release();
        edgeMapBuffer?.Release();
        verticesBuffer?.Release();
        positionsBuffer = metaballsBuffer = edgeMapBuffer = verticesBuffer = null;
        triangleBuffer = null;
        initized = false;
    }

    /// <summary>The answer of the last frame, one record a cell at the cell's linear index.</summary>
    public ReadOnlySpan<GPUEdgeVertices> lastAnswer => records;

    internal void init()
    {
        instantiateEdgeMap();
        instantiatePositionMap();
        instantiateGPUPositions();
        instantiateComputeShader();
        initized = true;
    }

    internal void instantiateEdgeMap()
    {
        ReadOnlySpan<Vector3> corners =
        [
            new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1),
            new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1),
        ];
        var cell = new Vector3(width, height, depth);
        for (int k = 0; k < 8; k++) edgeMap[k] = corners[k] * 0.5f / cell;
    }

    internal void instantiatePositionMap()
    {
        positionMap = new Vector3[width, height, depth];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                for (int z = 0; z < depth; z++)
                    positionMap[x, y, z] = new Vector3((float)x / width - 0.5f, (float)y / height - 0.5f, (float)z / depth - 0.5f);
    }

    internal void instantiateGPUPositions()
    {
        precomputedPositions = new GPUPositions[cellCount];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                for (int z = 0; z < depth; z++)
                {
                    var c = positionMap[x, y, z];
                    precomputedPositions[x + width * (y + height * z)] = new GPUPositions
                    {
                        centerPos = c,
                        edge0Pos = c + edgeMap[0],
                        edge1Pos = c + edgeMap[1],
                        edge2Pos = c + edgeMap[2],
                        edge3Pos = c + edgeMap[3],
                        edge4Pos = c + edgeMap[4],
                        edge5Pos = c + edgeMap[5],
                        edge6Pos = c + edgeMap[6],
                        edge7Pos = c + edgeMap[7],
                    };
                }
    }

    internal void instantiateComputeShader()
    {
        var device = shader.device;
        int n = cellCount;
        positionsBuffer = device.CreateBuffer(n, Marshal.SizeOf<GPUPositions>());
        metaballsBuffer = device.CreateBuffer(n, Marshal.SizeOf<GPUBall>());
        edgeMapBuffer = device.CreateBuffer(8, Marshal.SizeOf<Vector3>());
        verticesBuffer = device.CreateBuffer(n, Marshal.SizeOf<GPUEdgeVertices>());
        positionsBuffer.SetData<GPUPositions>(precomputedPositions);
        edgeMapBuffer.SetData<Vector3>(edgeMap);
        records = new GPUEdgeVertices[n];

        shaderKernel = shader.FindKernel(kernelName);
        shader.SetBuffer(shaderKernel, MetaballKernel.Positions, positionsBuffer);
        shader.SetBuffer(shaderKernel, MetaballKernel.Metaballs, metaballsBuffer);
        shader.SetBuffer(shaderKernel, MetaballKernel.EdgeMap, edgeMapBuffer);
        shader.SetBuffer(shaderKernel, MetaballKernel.EdgeVertices, verticesBuffer);
    }

    /// <summary>Hands the balls to the kernel, runs it over whole groups of cells and reads every cell's answer back.</summary>
    internal ReadOnlySpan<GPUEdgeVertices> runComputeShader(ReadOnlySpan<GPUBall> balls)
    {
        if (balls.Length > 0) metaballsBuffer!.SetData(balls);
        shader.SetInt(MetaballKernel.NumMetaballs, balls.Length);
        shader.SetInt(MetaballKernel.Width, width);
        shader.SetInt(MetaballKernel.Height, height);
        shader.SetFloat(MetaballKernel.Threshold, container?.threshold ?? threshold);
        var (gx, gy, gz) = groups;
        shader.Dispatch(shaderKernel, gx, gy, gz);
        verticesBuffer!.GetData<GPUEdgeVertices>(records);
        return records;
    }

    /// <summary>Appends the triangles of one cell's case, each as the points on its edges a, c, b (the table's a, b, c turned to face out).</summary>
    internal void updateVertices2(in GPUEdgeVertices vert)
    {
        var row = triTable[vert.index & 255];
        for (int i = 0; row[i] != -1; i += 3)
        {
            vertices.Add(findVertex(in vert, row[i]));
            vertices.Add(findVertex(in vert, row[i + 2]));
            vertices.Add(findVertex(in vert, row[i + 1]));
        }
    }

    /// <summary>The point on edge <paramref name="i"/> of the cell; edge 11 for any number past 10.</summary>
    internal static Vector3 findVertex(in GPUEdgeVertices vert, int i) => i switch
    {
        0 => vert.edge0,
        1 => vert.edge1,
        2 => vert.edge2,
        3 => vert.edge3,
        4 => vert.edge4,
        5 => vert.edge5,
        6 => vert.edge6,
        7 => vert.edge7,
        8 => vert.edge8,
        9 => vert.edge9,
        10 => vert.edge10,
        _ => vert.edge11,
    };

    private string OwnerName() => container is null ? "(none)" : container.gameObject.name;

    private static int[][] BuildTriTable()
    {
        var src = MarchingCubesTables.triTable;
        var rows = new int[MarchingCubesTables.caseCount][];
        for (int c = 0; c < rows.Length; c++) rows[c] = src.Slice(c * MarchingCubesTables.rowLength, MarchingCubesTables.rowLength).ToArray();
        return rows;
    }
}
