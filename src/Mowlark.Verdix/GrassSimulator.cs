using System.Numerics;
using System.Runtime.InteropServices;
using Mowlark.Engine.Jobs;
using Verdix.Jobs;

namespace Verdix;

/// <summary>
/// Animates and cuts one patch of blades. Blade records and vertices live in two native buffers
/// allocated once; every per-blade pass is a parallel-for over raw pointers that has finished before
/// the call returns. Main thread only.
/// </summary>
public sealed unsafe class GrassSimulator : IDisposable
{
    public const int VerticesPerBlade = 4;
    public const int IndicesPerBlade = 12;
    /// <summary>How far from its tip a cut blade flies: its tip ends this far off, its roots less.</summary>
    public const float FlightReach = 3f;
    /// <summary>Blades per change stamp: a renderer re-sends whole blocks whose stamp moved.</summary>
    public const int ChangeBlockSize = 64;

    /// <summary>Where finished blades are parked, far below the field.</summary>
    public static readonly Vector3 HiddenPosition = new(0f, -10000f, 0f);

    [StructLayout(LayoutKind.Sequential)]
    public struct CustomVertex
    {
        public Vector3 Position;
    }

    bool _activeCut;
    NativeArray<Grass> _grasses;
    NativeArray<CustomVertex> _vertices;
    readonly NativeArray<uint> indices;
    NativeArray<int> _changeStamps;
    float _swingTime;
    readonly int _grassCount;
    readonly int _vertexCount;
    readonly GrassMesh _mesh;
    readonly JobWorkerPool pool;

    /// <param name="pool">Workers for the passes; null for the shared pool.</param>
    public GrassSimulator(ReadOnlySpan<Grass> grasses, JobWorkerPool? pool = null)
    {
        this.pool = pool ?? JobScheduler.Default;
        _mesh = new GrassMesh(this);
        _activeCut = true;
        _grassCount = grasses.Length;
        _vertexCount = VerticesPerBlade * _grassCount;
        _grasses = new NativeArray<Grass>(grasses);
        _vertices = new NativeArray<CustomVertex>(_vertexCount);
        _changeStamps = new NativeArray<int>((_grassCount + ChangeBlockSize - 1) / ChangeBlockSize);
        UpdateVertices(grasses);
        _mesh.Version++;
        indices = new NativeArray<uint>(IndicesPerBlade * _grassCount, clear: false);
        GetIndices(_grassCount, indices.AsSpan());
    }

    public GrassMesh Mesh => _mesh;
    public int GrassCount => _grassCount;
    public int VertexCount => _vertexCount;
    public int IndexCount => IndicesPerBlade * _grassCount;
    public bool ActiveCut => _activeCut;
    public bool IsDisposed => !_grasses.IsCreated;

    /// <summary>The blade records as the jobs left them (for tests and tools).</summary>
    public ReadOnlySpan<Grass> Grasses => _grasses.AsReadOnlySpan();

    internal ReadOnlySpan<CustomVertex> VertexSpan => _vertices.AsReadOnlySpan();
    internal ReadOnlySpan<uint> IndexSpan => indices.AsReadOnlySpan();
    internal CustomVertex* VertexPointer => _vertices.GetUnsafePtr();
    internal ReadOnlySpan<int> ChangeStampSpan => _changeStamps.AsReadOnlySpan();
    internal float SwingTime => _swingTime;
    internal uint* IndexPointer => indices.GetUnsafePtr();

    /// <summary>Advances the swing and the cut flights by one frame, then uploads the vertices.</summary>
    public void Simulate(float deltaTime)
    {
        _mesh.Version++;
        UpdateGrassesProgress(deltaTime);
        ApplyGrassFluttering();
        // Every standing blade advanced its phase by its coefficient times this, so a drawer can swing
        // the tips from the phase alone.
        _swingTime += 2f * deltaTime;
    }

    /// <summary>Cuts around <paramref name="position"/> while cutting is switched on.</summary>
    public void Cut(Vector3 position, float radius)
    {
        if (!_activeCut) return;
        CutGrasses(position, radius);
    }

    /// <summary>Cuts around <paramref name="position"/> whether or not cutting is switched on.</summary>
    public void AutoCut(Vector3 position, float radius) => CutGrasses(position, radius);

    public void SetActiveCut(bool _flag) => _activeCut = _flag;

    /// <summary>Blades whose cut has finished.</summary>
    public int CheckTotalEnabledNum()
    {
        int n = 0;
        foreach (ref readonly var g in _grasses.AsReadOnlySpan())
            if (g.Enabled == 0) n++;
        return n;
    }

    /// <summary>One flag per blade, true where its cut has finished.</summary>
    public bool[] GetEnabledArray()
    {
        var result = new bool[_grassCount];
        GetEnabledArray(result);
        return result;
    }

    /// <summary>Fills <paramref name="destination"/> (at least <see cref="GrassCount"/> long) without allocating.</summary>
    public void GetEnabledArray(Span<bool> destination)
    {
        var grasses = _grasses.AsReadOnlySpan();
        if (destination.Length < grasses.Length) throw new ArgumentException("Destination is shorter than the blade count", nameof(destination));
        for (int i = 0; i < grasses.Length; i++) destination[i] = grasses[i].Enabled == 0;
    }

    /// <summary>
    /// Box (mesh space) of blades [first, first + count) that are still standing, grown by the
    /// farthest a cut blade flies (3 units past its tip). Null when no blade of the run stands.
    /// </summary>
    public GrassTile? MeasureTile(int first, int count)
    {
        var grasses = _grasses.AsReadOnlySpan().Slice(first, count);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (ref readonly var g in grasses)
        {
            if (g.Cutting != 0) continue;
            any = true;
            Span<Vector3> corners = [g.Tip, g.Root1, g.Root2, g.Root3, g.FlutteringFrom, g.FlutteringTo];
            foreach (var c in corners)
            {
                min = Vector3.Min(min, c);
                max = Vector3.Max(max, c);
            }
        }
        if (!any) return null;
        return new GrassTile(first, count, min, max);
    }

    /// <summary>Whether a blade of [first, first + count) is flying off after a cut (it may be outside its tile's box).</summary>
    public bool AnyInFlight(int first, int count)
    {
        foreach (ref readonly var g in _grasses.AsReadOnlySpan().Slice(first, count))
            if (g.Cutting == 1 && g.Enabled != 0) return true;
        return false;
    }

    public void Dispose()
    {
        _grasses.Dispose();
        _vertices.Dispose();
        _changeStamps.Dispose();
        indices.Dispose();
    }

    void UpdateGrassesProgress(float deltaTime)
    {
        var job = new UpdateFlutteringProgressJob
        {
            GrassesPtr = _grasses.GetUnsafePtr(),
            VertexPtr = _vertices.GetUnsafePtr(),
            ChangeStamps = _changeStamps.GetUnsafePtr(),
            Stamp = _mesh.Version,
            DeltaTime = 2f * deltaTime,
        };
        pool.RunBatch(ref job, _grassCount, 0);
    }

    void ApplyGrassFluttering()
    {
        var job = new ApplyGrassFlutteringJob
        {
            VerticesPtr = _vertices.GetUnsafePtr(),
            GrassesPtr = _grasses.GetUnsafePtr(),
            DeltaTime = 0f,
        };
        pool.RunBatch(ref job, _grassCount, 0);
    }

    bool CutGrasses(Vector3 center, float radius)
    {
        ushort cut = 0;
        var job = new CutGrassesJob
        {
            GrassPtr = _grasses.GetUnsafePtr(),
            SqrRadius = radius * radius,
            Center = center,
            ChangeStamps = _changeStamps.GetUnsafePtr(),
            Stamp = _mesh.Version,
            Cut = &cut,
        };
        pool.RunBatch(ref job, _grassCount, 0);
        return Volatile.Read(ref cut) != 0;
    }

    void UpdateVertices(ReadOnlySpan<Grass> grasses)
    {
        var v = _vertices.AsSpan();
        for (int k = 0; k < grasses.Length; k++)
        {
            v[4 * k].Position = grasses[k].Tip;
            v[4 * k + 1].Position = grasses[k].Root1;
            v[4 * k + 2].Position = grasses[k].Root2;
            v[4 * k + 3].Position = grasses[k].Root3;
        }
    }

    /// <summary>Three sides and the base of each blade's pyramid, tip first.</summary>
    public static void GetIndices(int grassCount, Span<uint> destination)
    {
        for (int k = 0; k < grassCount; k++)
        {
            uint b = (uint)(4 * k);
            var s = destination.Slice(IndicesPerBlade * k, IndicesPerBlade);
            s[0] = b; s[1] = b + 1; s[2] = b + 2;
            s[3] = b; s[4] = b + 2; s[5] = b + 3;
            s[6] = b; s[7] = b + 3; s[8] = b + 1;
            s[9] = b + 1; s[10] = b + 2; s[11] = b + 3;
        }
    }

    internal static uint[] GetIndices(int grassCount)
    {
        var result = new uint[IndicesPerBlade * grassCount];
        GetIndices(grassCount, result);
        return result;
    }
}
